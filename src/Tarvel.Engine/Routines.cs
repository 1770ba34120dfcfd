using System.Collections;

namespace Tarvel.Engine;

/// <summary>
/// Routines that resume once per frame: the game's asynchronous operations (online requests,
/// background uploads) written as iterators.
///
/// A routine is an <see cref="IEnumerator"/>. Yielding null (or any value that is not a routine)
/// waits for the next frame. Yielding another <see cref="IEnumerator"/> runs that one inside the
/// caller: it starts at once, and when it ends the caller continues in the same step, so nesting
/// costs no frames. <see cref="Start"/> runs a routine up to its first wait at once; after that
/// <see cref="Resume"/>, called once per frame by the app outside the frame's work, advances each
/// running routine by one step. A routine started during a <see cref="Resume"/> pass is not
/// advanced again in that pass.
///
/// Release steps: a routine puts them in try/finally. They run when it ends, and also when it is
/// abandoned: <see cref="Routine.Stop"/> (and <see cref="StopAll"/>) disposes every nested
/// iterator from the innermost out, which runs their finally blocks.
///
/// A routine that throws is a programming error: its iterators are disposed, and the exception is
/// handed to the failure handler given at construction (the app logs it, so a fault in one online
/// operation never takes the frame down), or without one goes on to the caller of Start or Resume.
///
/// Main thread only; nothing here is thread-safe.
/// </summary>
public sealed class Routines
{
    // room for the routines a screen keeps running: starting one in a frame grows neither list
    readonly List<Routine> running = new(16);
    readonly List<Routine> snapshot = new(16);
    readonly Action<Exception>? failed;
    int pass;

    public Routines(Action<Exception>? failed = null) => this.failed = failed;

    internal Action<Exception>? Failed => failed;

    /// <summary>Routines still running.</summary>
    public int Count => running.Count;

    /// <summary>Starts a routine and runs it up to its first wait.</summary>
    public Routine Start(IEnumerator routine)
    {
        var handle = new Routine(this, routine, pass);
        running.Add(handle);
        handle.Step();
        return handle;
    }

    /// <summary>Advances every running routine by one step; call once per frame.</summary>
    public void Resume()
    {
        pass++;
        // a step may start or stop other routines: walk a copy (the buffer is reused, so a frame allocates nothing)
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (var handle in snapshot)
            if (handle.IsRunning && handle.StartedInPass != pass)
                handle.Step();
        snapshot.Clear();
    }

    /// <summary>Abandons every running routine, running their release steps.</summary>
    public void StopAll()
    {
        while (running.Count > 0)
            running[^1].Stop();
    }

    // by reference, as the list's own removal compares a routine, without the comparer it makes on first use
    internal void Remove(Routine handle)
    {
        for (int i = 0; i < running.Count; i++)
        {
            if (ReferenceEquals(running[i], handle))
            {
                running.RemoveAt(i);
                return;
            }
        }
    }

    internal int Pass => pass;
}

/// <summary>A running routine; <see cref="Stop"/> abandons it.</summary>
public sealed class Routine
{
    readonly Routines owner;
    readonly Stack<IEnumerator> stack = new();
    bool stepping;
    bool stopAsked;

    internal Routine(Routines owner, IEnumerator body, int pass)
    {
        this.owner = owner;
        stack.Push(body);
        StartedInPass = pass;
    }

    internal int StartedInPass { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>
    /// Abandons the routine: every nested iterator is disposed, innermost first, so its release
    /// steps run. A routine that stops itself is abandoned once its current step returns.
    /// </summary>
    public void Stop()
    {
        if (!IsRunning)
            return;
        if (stepping)
        {
            stopAsked = true;
            return;
        }
        Finish();
    }

    internal void Step()
    {
        if (!IsRunning)
            return;
        stepping = true;
        try
        {
            while (stack.Count > 0 && !stopAsked)
            {
                var top = stack.Peek();
                if (!top.MoveNext())
                {
                    (stack.Pop() as IDisposable)?.Dispose();
                    continue; // the caller goes on in this same step
                }
                if (top.Current is IEnumerator nested)
                {
                    stack.Push(nested);
                    continue; // a nested routine starts at once
                }
                break; // wait for the next frame
            }
        }
        catch (Exception e) when (owner.Failed != null)
        {
            stepping = false;
            Finish();
            owner.Failed(e);
            return;
        }
        catch
        {
            stepping = false;
            Finish();
            throw;
        }
        stepping = false;
        if (stack.Count == 0 || stopAsked)
            Finish();
    }

    void Finish()
    {
        IsRunning = false;
        owner.Remove(this);
        Exception? first = null;
        while (stack.Count > 0)
        {
            try
            {
                (stack.Pop() as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                first ??= e;
            }
        }
        if (first != null)
            throw first;
    }
}
