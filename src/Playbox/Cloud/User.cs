namespace Playbox.Cloud;

/// <summary>The player's name and nickname, in memory only.</summary>
public sealed class User(string username, string nickname)
{
    public string username = username;
    public string nickname = nickname;
}
