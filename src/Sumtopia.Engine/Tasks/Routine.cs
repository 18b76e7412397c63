using System.Collections;

namespace Sumtopia.Engine;

/// <summary>A running step-wise routine of a behaviour (see <see cref="Behaviour.StartRoutine"/>).</summary>
public sealed class Routine
{
    private enum WaitKind { None, Scaled, Unscaled, Until, While, Routine, Task }

    private readonly List<IEnumerator> stack = [];
    private WaitKind wait;
    private double resumeAt;
    private object? waitTarget;

    internal int Slot = -1;

    // A routine started during this frame's Update has had its step for the frame.
    private int steppedFrame = -1;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Add(body);
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine ran to its end, failed or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal void Stop()
    {
        if (IsDone) return;
        Finish();
        GameHost.Current?.Routines.Remove(this);
    }

    internal void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        stack.Clear();
        waitTarget = null;
        Owner.RoutineEnded(this);
    }

    /// <summary>Advances to the next yield unless the current wait still holds. Returns false when done.</summary>
    internal bool Step()
    {
        if (IsDone) return false;
        if (steppedFrame == Time.FrameCount) return true;
        try
        {
            // A wait condition is the routine's own code: when it throws, the routine fails like its body would.
            if (!WaitOver()) return true;
            steppedFrame = Time.FrameCount;
            wait = WaitKind.None;
            waitTarget = null;
            while (stack.Count > 0)
            {
                var top = stack[^1];
                if (!top.MoveNext())
                {
                    stack.RemoveAt(stack.Count - 1);
                    // The outer routine goes on in the same frame.
                    continue;
                }
                if (IsDone) return false;
                if (Accept(top.Current)) return true;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{Owner}: routine failed: {e}");
        }
        Finish();
        return false;
    }

    /// <summary>Takes a yielded value; false when it means "continue at once" (a nested routine that is pushed or done).</summary>
    private bool Accept(object? yielded)
    {
        switch (yielded)
        {
            case null:
                return true;
            case WaitForSeconds seconds:
                wait = WaitKind.Scaled;
                resumeAt = Time.GameTimeAsDouble + seconds.Seconds;
                return true;
            case WaitForSecondsRealtime seconds:
                wait = WaitKind.Unscaled;
                resumeAt = Time.UnscaledTimeAsDouble + seconds.Seconds;
                return true;
            case WaitUntil until:
                wait = WaitKind.Until;
                waitTarget = until.Condition;
                return true;
            case WaitWhile whileCondition:
                wait = WaitKind.While;
                waitTarget = whileCondition.Condition;
                return true;
            case Routine other:
                if (other.IsDone) return false;
                wait = WaitKind.Routine;
                waitTarget = other;
                return true;
            case Task task:
                if (task.IsCompleted) return false;
                wait = WaitKind.Task;
                waitTarget = task;
                return true;
            case IEnumerator nested:
                stack.Add(nested);
                return false;
            default:
                return true;
        }
    }

    private bool WaitOver() => wait switch
    {
        WaitKind.None => true,
        WaitKind.Scaled => Time.GameTimeAsDouble + TimerQueue.Tolerance >= resumeAt,
        WaitKind.Unscaled => Time.UnscaledTimeAsDouble + TimerQueue.Tolerance >= resumeAt,
        WaitKind.Until => ((Func<bool>)waitTarget!)(),
        WaitKind.While => !((Func<bool>)waitTarget!)(),
        WaitKind.Routine => ((Routine)waitTarget!).IsDone,
        WaitKind.Task => ((Task)waitTarget!).IsCompleted,
        _ => true,
    };
}
