/*
 * Keeps a reference to an enemy and logs when HeadShort is called.
 */
using Engine;

public class HeadCheck : Behaviour
{
    public Enemy? enemy;

    public void HeadShort() => Log.Info("Head Short");
}
