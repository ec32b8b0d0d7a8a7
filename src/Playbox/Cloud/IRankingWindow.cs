namespace Playbox.Cloud;

/// <summary>The ranking window's component as the cloud object sees it: rebuilt when ranking data arrives.</summary>
public interface IRankingWindow
{
    void RunScript();
}
