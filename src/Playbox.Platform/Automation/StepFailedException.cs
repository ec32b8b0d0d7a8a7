using System.Collections;
using System.Globalization;
using System.Text;

namespace Playbox.Platform.Automation;

/// <summary>A failed automation step: what was expected and what was found.</summary>
public sealed class StepFailedException(string message) : Exception(message);
