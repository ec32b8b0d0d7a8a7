using System.Collections;

namespace Playbox.Platform.Core;

/// <summary>Steps routines at the points of the frame their waits name.</summary>
public sealed class RoutineRunner
{
    private readonly Engine engine;
    // Each list has a spare that is swapped in while the other is resumed, so no frame allocates one.
    private List<Routine> perFrame = new(), perFrameSpare = new();
    private List<Routine> endOfFrame = new(), endOfFrameSpare = new();
    private List<Routine> fixedStep = new(), fixedStepSpare = new();

    internal RoutineRunner(Engine engine) => this.engine = engine;

    public int Count => perFrame.Count + endOfFrame.Count + fixedStep.Count;

    internal void Start(Routine r) => Advance(r);

    /// <summary>
    /// Real seconds until the first routine waiting on a time is due; infinite when none is (or game time stands
    /// still for all that wait on it). Routines waiting on a frame or a condition are not counted.
    /// </summary>
    public double SecondsToNextWake()
    {
        double next = double.PositiveInfinity;
        var t = engine.Time;
        foreach (var r in perFrame)
        {
            if (r.IsDone) continue;
            if (r.waitingOn is WaitSeconds && t.timeScale > 0) next = Math.Min(next, (r.waitUntilTime - t.time) / t.timeScale);
            else if (r.waitingOn is WaitRealSeconds) next = Math.Min(next, r.waitUntilTime - t.realtimeSinceStartup);
        }
        return Math.Max(0, next);
    }

    /// <summary>Runs the routine until its next wait and files it under that wait.</summary>
    private void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            if (r.Owner != null && (r.Owner.removed || !r.Owner.SceneObject.ActiveInHierarchy)) { r.Finish(); return; }
            var top = r.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                engine.Log.Error($"Routine of {r.Owner} failed: {e}");
                r.Finish();
                return;
            }
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { r.Finish(); return; }
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                case WaitEndOfFrame:
                    r.waitingOn = y; endOfFrame.Add(r); return;
                case WaitFixedStep:
                    r.waitingOn = y; fixedStep.Add(r); return;
                case WaitSeconds ws:
                    r.waitingOn = y; r.waitUntilTime = engine.Time.time + ws.Seconds; break;
                case WaitRealSeconds wr:
                    r.waitingOn = y; r.waitUntilTime = engine.Time.realtimeSinceStartup + wr.Seconds; break;
                default:
                    r.waitingOn = y; break; // null, WaitUntil, IAsyncWait
            }
            r.waitFrame = engine.Time.frameCount;
            perFrame.Add(r);
            return;
        }
    }

    private bool Ready(Routine r)
    {
        if (r.waitFrame >= engine.Time.frameCount && r.waitingOn is not IAsyncWait) return false;
        return r.waitingOn switch
        {
            null => true,
            WaitSeconds => engine.Time.time >= r.waitUntilTime,
            WaitRealSeconds => engine.Time.realtimeSinceStartup >= r.waitUntilTime,
            WaitUntil u => SafeCondition(r, u.Condition),
            IAsyncWait a => a.IsDone,
            _ => true,
        };
    }

    private bool SafeCondition(Routine r, Func<bool> c)
    {
        try { return c(); }
        catch (Exception e) { engine.Log.Error($"Wait condition of {r.Owner} failed: {e.Message}"); r.Finish(); return false; }
    }

    internal void ResumeFrame()
    {
        var list = perFrame;
        perFrame = perFrameSpare;
        foreach (var r in list)
        {
            if (r.IsDone) continue;
            if (Ready(r)) Advance(r); else perFrame.Add(r);
        }
        list.Clear();
        perFrameSpare = list;
    }

    internal void ResumeEndOfFrame() => ResumeAll(ref endOfFrame, ref endOfFrameSpare);
    internal void ResumeFixedStep() => ResumeAll(ref fixedStep, ref fixedStepSpare);

    private void ResumeAll(ref List<Routine> list, ref List<Routine> spare)
    {
        var current = list;
        list = spare;
        foreach (var r in current) if (!r.IsDone) Advance(r);
        current.Clear();
        spare = current;
    }

    internal void Clear() { perFrame.Clear(); endOfFrame.Clear(); fixedStep.Clear(); }
}
