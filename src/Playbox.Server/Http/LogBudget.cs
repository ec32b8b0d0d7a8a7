using System.Diagnostics;

namespace Playbox.Server.Http;

/// <summary>At most N lines a second (0 = unlimited); counts what it turns away and hands the count to the next line let through.</summary>
internal sealed class LogBudget(int linesPerSecond)
{
    private readonly Lock _gate = new();
    private long _second = -1;
    private int _used;
    private long _left;

    public bool TryTake(out long suppressedBefore)
    {
        suppressedBefore = 0;
        if (linesPerSecond <= 0)
            return true;
        var second = Stopwatch.GetTimestamp() / Stopwatch.Frequency;
        lock (_gate)
        {
            if (second != _second)
            {
                _second = second;
                _used = 0;
            }
            if (_used >= linesPerSecond)
            {
                _left++;
                return false;
            }
            _used++;
            suppressedBefore = _left;
            _left = 0;
            return true;
        }
    }
}
