/*
 * Chooses how GridLayout centres its cells: not at all, across, or both ways.
 */
namespace Playbox.Platform.UI;

public enum ChildAlignment { UpperLeft, UpperCenter, MiddleCenter }
