namespace Playbox.Scenes;

/// <summary>The modules of one app, in the order the composition root gave them; held by its engine.</summary>
public sealed class AppModules(IReadOnlyList<IAppModule> all)
{
    public IReadOnlyList<IAppModule> All { get; } = all;

    public static AppModules Of(Engine e) => e.GetStatic<AppModules>() ?? Empty;

    private static readonly AppModules Empty = new(Array.Empty<IAppModule>());
}
