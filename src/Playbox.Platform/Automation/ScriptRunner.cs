using System.Collections;
using System.Globalization;
using System.Text;

namespace Playbox.Platform.Automation;

/// <summary>Runs a parsed script one frame at a time from a host's before-frame hook.</summary>
public sealed class ScriptRunner
{
    private readonly List<ScriptStep> steps;
    private readonly Automation automation;
    private int index;
    private IEnumerator? current;

    public ScriptRunner(Automation automation, List<ScriptStep> steps)
    {
        this.automation = automation;
        this.steps = steps;
    }

    public bool Finished { get; private set; }
    public string? Failure { get; private set; }
    public int ExitCode => Failure == null ? 0 : 1;

    /// <summary>Advances the script by one frame; false when the host should stop.</summary>
    public bool Tick()
    {
        if (Finished) return false;
        try
        {
            while (true)
            {
                if (current == null)
                {
                    if (index >= steps.Count) { Finished = true; return false; }
                    var step = steps[index];
                    if (step.IsQuit) { Finished = true; return false; }
                    current = step.Run(automation).GetEnumerator();
                }
                if (current.MoveNext()) return true;
                current = null;
                index++;
            }
        }
        catch (StepFailedException e)
        {
            var step = steps[index];
            Failure = $"Script failed at line {step.Line} ({step.Text}): {e.Message}";
            Finished = true;
            return false;
        }
    }

    /// <summary>The host stopped before the script ended (its time guard ran out): a failure naming the step it was on.</summary>
    public void Abandon(string why)
    {
        if (Finished) return;
        Finished = true;
        if (index >= steps.Count) return;
        var step = steps[index];
        Failure = $"Script stopped at line {step.Line} ({step.Text}) with steps left: {why}";
    }
}
