using System.Collections;
using System.Globalization;
using System.Text;

namespace Playbox.Platform.Automation;

/// <summary>One step of a script file.</summary>
public sealed record ScriptStep(int Line, string Text, Func<Automation, IEnumerable> Run, bool IsQuit = false);
