/*
 * Hands a finished task back to the main thread through Engine.Post. Background work is declared
 * before waiting and ended in the posted action, so it also covers the time spent queued.
 */
namespace Playbox.Platform.Cloud;

public static class TaskMainThreadExtensions
{
    /// <summary>Runs the continuation on the engine's main thread, between frames.</summary>
    public static void ContinueWithOnMainThread<T>(this Task<T> task, Engine engine, Action<Task<T>> continuation)
    {
        engine.BeginBackgroundWork();
        // Failed and cancelled tasks get here too, so the continuation must check the task before
        // reading Result.
        task.ContinueWith(t => engine.Post(() =>
        {
            engine.EndBackgroundWork();
            continuation(t);
        }), TaskScheduler.Default);
    }

    public static void ContinueWithOnMainThread(this Task task, Engine engine, Action<Task> continuation)
    {
        engine.BeginBackgroundWork();
        task.ContinueWith(t => engine.Post(() =>
        {
            engine.EndBackgroundWork();
            continuation(t);
        }), TaskScheduler.Default);
    }
}
