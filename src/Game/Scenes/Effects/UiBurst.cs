/*
 * Runs a short particle effect on pooled UI images. Play creates the pieces on its first call,
 * then gives each a fresh direction, speed and spin and sets the clock to zero. OnUpdate moves
 * them while the clock runs and hides them at the end of the lifetime, where the clock returns to
 * -1, the idle mark. Calling Play during a burst restarts it with the same pieces.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>
/// A burst of confetti drawn on the canvas: pieces shoot out from the object, fall, spin and fade.
/// The pieces are made once and reused by every burst.
/// </summary>
public class UiBurst : Behaviour
{
    /// <summary>
    /// Read only when the pieces are first made, so changing it after the first Play has no effect.
    /// </summary>
    public int count = 36;
    public float lifetime = 1.6f;
    public float speed = 900f;
    public float gravity = -1400f;
    public Color[] colours = { Color.White };

    private readonly List<(RectTransform rt, Image img, Vector2 vel, float spin)> _pieces = new();
    private float _age = -1;

    public bool IsPlaying => _age >= 0 && _age < lifetime;

    public void Play()
    {
        if (_pieces.Count == 0) MakePieces();
        for (int i = 0; i < _pieces.Count; i++)
        {
            var (rt, img, _, _) = _pieces[i];
            // Angles between 15 and 165 degrees keep the sine positive, so each piece starts
            // upwards before the negative gravity pulls it down.
            float ang = Rand.Range(15f, 165f) * MathF.PI / 180f;
            float v = speed * Rand.Range(0.45f, 1f);
            var vel = new Vector2(MathF.Cos(ang) * v, MathF.Sin(ang) * v);
            rt.anchoredPosition = Vector2.Zero;
            img.color = colours[i % colours.Length];
            rt.sceneObject.SetActive(true);
            _pieces[i] = (rt, img, vel, Rand.Range(-540f, 540f));
        }
        _age = 0;
    }

    private void MakePieces()
    {
        for (int i = 0; i < count; i++)
        {
            var rt = new RectTransform();
            _ = new SceneObject("Piece", rt, sceneObject);
            float w = Rand.Range(14f, 26f);
            rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(w, w * Rand.Range(0.4f, 1f)));
            var img = rt.sceneObject.AddComponent<Image>();
            img.raycastTarget = false;
            rt.sceneObject.SetActive(false);
            _pieces.Add((rt, img, Vector2.Zero, 0));
        }
    }

    protected override void OnUpdate()
    {
        if (_age < 0) return;
        float dt = Time.Delta;
        _age += dt;
        bool done = _age >= lifetime;
        // Fully opaque for the first 60% of the lifetime, then linear to zero: with 1.6 s the fade
        // starts at 0.96 s and reaches 0.5 at 1.28 s.
        float fade = Math.Clamp(1f - (_age - lifetime * 0.6f) / (lifetime * 0.4f), 0f, 1f);
        for (int i = 0; i < _pieces.Count; i++)
        {
            var (rt, img, vel, spin) = _pieces[i];
            if (done) { rt.sceneObject.SetActive(false); continue; }
            vel.Y += gravity * dt;
            vel *= 1f - 1.2f * dt;
            rt.anchoredPosition += vel * dt;
            var e = rt.LocalEulerAngles;
            rt.LocalEulerAngles = new Vector3(0, 0, Rotations.Wrap360(e.Z + spin * dt));
            img.alpha = fade;
            // The tuple was copied out of the list, so the new velocity must be written back or
            // gravity and drag would not build up.
            _pieces[i] = (rt, img, vel, spin);
        }
        if (done) _age = -1;
    }
}
