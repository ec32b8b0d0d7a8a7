/*
 * Names the stage of a finger's contact that a Touch reports.
 */
namespace Playbox.Platform.Inputs;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
