using System.Collections;

namespace Tarvel;

/// <summary>
/// Routines of the app: asynchronous operations written as iterators that resume once per frame,
/// on the main thread, after the frame's work and before the after-frame step. A routine that
/// yields another iterator runs it to its end first; a routine that yields anything else waits
/// for the next frame. A routine stopped before its end is disposed, so its finally blocks run.
/// </summary>
public sealed partial class TarvelApp
{
    readonly List<Stack<IEnumerator>> routines = [];
    readonly List<Stack<IEnumerator>> startedRoutines = [];

    /// <summary>Starts a routine: its first step runs now, the rest once per frame.</summary>
    internal void StartRoutine(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        if (Advance(stack))
            startedRoutines.Add(stack);
    }

    /// <summary>The number of routines still running.</summary>
    internal int RunningRoutines => routines.Count + startedRoutines.Count;

    void ResumeRoutines()
    {
        if (startedRoutines.Count > 0)
        {
            routines.AddRange(startedRoutines);
            startedRoutines.Clear();
        }
        for (int i = 0; i < routines.Count; i++)
        {
            if (!Advance(routines[i]))
            {
                routines.RemoveAt(i);
                i--;
            }
        }
    }

    /// <summary>Runs one step; false once the routine has ended. A failure ends the routine and is logged.</summary>
    bool Advance(Stack<IEnumerator> stack)
    {
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                platform.Log.Error($"A routine failed: {e}");
                DisposeAll(stack);
                return false;
            }
            if (!more)
            {
                (stack.Pop() as IDisposable)?.Dispose();
                continue;
            }
            if (top.Current is IEnumerator inner)
            {
                stack.Push(inner);
                continue;
            }
            return true;
        }
        return false;
    }

    void StopRoutines()
    {
        foreach (var stack in routines) DisposeAll(stack);
        foreach (var stack in startedRoutines) DisposeAll(stack);
        routines.Clear();
        startedRoutines.Clear();
    }

    void DisposeAll(Stack<IEnumerator> stack)
    {
        while (stack.Count > 0)
        {
            try { (stack.Pop() as IDisposable)?.Dispose(); }
            catch (Exception e) { platform.Log.Error($"A routine failed as it stopped: {e}"); }
        }
    }
}
