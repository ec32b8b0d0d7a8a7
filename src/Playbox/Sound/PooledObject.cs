namespace Playbox.Sound;

/// <summary>Marks an object as belonging to a pool, so it can find its way back.</summary>
public sealed class PooledObject : Component
{
    public ObjectPool? Pool;
}
