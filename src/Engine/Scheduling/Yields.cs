namespace Casino.Engine.Scheduling;

/// <summary>Yielded by a routine: resume after this many scaled seconds.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine: resume after this many real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine: resume on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yielded by a routine: resume on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yielded by a routine: resume next frame (the same as yielding null).</summary>
public sealed class WaitForNextFrame
{
    public static readonly WaitForNextFrame Instance = new();
}

/// <summary>Something a routine can yield that says itself when the wait is over.</summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}

/// <summary>
/// Yielded by a routine to wait for a task and then read its outcome without blocking: after the
/// wait, <see cref="Succeeded"/> tells whether <see cref="Result"/> or <see cref="Error"/> holds it.
/// </summary>
public sealed class TaskWait<T> : IRoutineWait
{
    public TaskWait(Task<T> task) => _ = ObserveAsync(task);

    public bool IsDone { get; private set; }
    public bool Succeeded { get; private set; }
    public T? Result { get; private set; }
    public Exception? Error { get; private set; }
    public bool KeepWaiting => !IsDone;

    private async Task ObserveAsync(Task<T> task)
    {
        try
        {
            // Resumes on the main thread, where the routine reads the outcome.
            Result = await task;
            Succeeded = true;
        }
        catch (Exception e)
        {
            Error = e;
        }
        finally
        {
            IsDone = true;
        }
    }
}
