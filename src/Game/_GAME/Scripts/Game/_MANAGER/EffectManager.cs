using System.Numerics;
using Engine;

/// <summary>The one hit and one smoke particle system, moved to every hit point and replayed.</summary>
public class EffectManager : Singleton<EffectManager>
{
    public ParticleSystem? smokeEffect;
    public ParticleSystem? hitEffect;

    public void PlayEffect(TypeEffect type, Vector3 pos)
    {
        switch (type)
        {
            case TypeEffect.HITPEOPLE: SetEffect(hitEffect, pos); break;
            case TypeEffect.HITMISS: SetEffect(smokeEffect, pos); break;
        }
    }

    public void SetEffect(ParticleSystem? effect, Vector3 newPos)
    {
        if (!effect.IsAlive()) return;
        effect.transform.Position = newPos;
        effect.Play();
    }
}
