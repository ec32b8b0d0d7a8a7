namespace Playbox.Progress;

#pragma warning disable CS8981 // small data records are lower-case by the project's naming rule
/// <summary>One trophy as the window shows it, filled at each showing.</summary>
public sealed class trophy
{
    public string name = "";
    public string description = "";
    public int totalgoals;
    public int achievedgoals;
    public Sprite? iconNotAchieved;
    public Sprite? iconAchieved;
    public bool hasBeenAchieved;
}
#pragma warning restore CS8981
