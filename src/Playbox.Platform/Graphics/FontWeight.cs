/*
 * Selects the text weight; Regular is zero, so cleared draw commands default to it.
 */
using System.Globalization;

namespace Playbox.Platform.Graphics;

public enum FontWeight { Regular, Bold }
