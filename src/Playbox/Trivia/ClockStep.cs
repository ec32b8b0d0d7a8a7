/*
 * Names what one clock advance brought: nothing, a tick or the time-out.
 */
using System.Globalization;

namespace Velmora;

public enum ClockStep { None, Tick, TimedOut }
