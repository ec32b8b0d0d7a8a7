namespace Playbox.Sound;

/// <summary>Idle copies of a template kept under the pool's object; it grows on demand and has no upper bound.</summary>
public sealed class ObjectPool : Component
{
    public Template? template;
    public int InitialSize = 6;
    private readonly Stack<SceneObject> instances = new();

    /// <summary>Idle objects waiting on the stack.</summary>
    public int IdleCount => instances.Count;

    protected override void Start()
    {
        for (int i = 0; i < InitialSize; i++)
        {
            var o = CreateInstance();
            o.SetActive(false);
            instances.Push(o);
        }
    }

    public SceneObject GetObject()
    {
        SceneObject? o = null;
        while (instances.Count > 0 && o == null)
        {
            var top = instances.Pop();
            if (!top.IsDestroyed) o = top;
        }
        o ??= CreateInstance();
        o.SetActive(true);
        return o;
    }

    public void ReturnObject(SceneObject obj)
    {
        obj.SetActive(false);
        if (!instances.Contains(obj)) instances.Push(obj);
    }

    /// <summary>Returns every active pooled object under the pool.</summary>
    public void Reset()
    {
        foreach (var p in SceneObject.GetComponentsInChildren<PooledObject>(includeInactive: true).ToList())
            if (p.Pool == this && p.SceneObject.ActiveSelf) ReturnObject(p.SceneObject);
    }

    public SceneObject CreateInstance()
    {
        var o = template != null ? Engine.Instantiate(template, SceneObject) : Engine.CreateObject("Pooled", SceneObject);
        var pooled = o.GetComponent<PooledObject>() ?? o.AddComponent<PooledObject>();
        pooled.Pool = this;
        return o;
    }
}
