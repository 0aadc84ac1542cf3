namespace ShortFuse.Platform.Core;

/// <summary>A timed routine: an iterator of steps owned by the component that started it.</summary>
public sealed class Routine
{
    private readonly IEnumerator<Wait> _steps;

    internal Routine(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        _steps = steps;
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal Wait Current { get; private set; }

    internal double ResumeAt { get; set; }

    internal int StartedFrame { get; set; }

    /// <summary>In the runner's resume pass (not started during it).</summary>
    internal bool Admitted { get; set; }

    /// <summary>Routines that yielded <c>Wait.For(this)</c> while it ran; null when none did.</summary>
    internal List<Routine>? Waiters { get; set; }

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        _steps.Dispose();
    }

    /// <summary>Runs the next step; false when the routine has ended.</summary>
    internal bool Advance()
    {
        if (!IsRunning)
        {
            return false;
        }
        bool more;
        try
        {
            more = _steps.MoveNext();
        }
        catch
        {
            IsRunning = false;
            throw;
        }
        if (!more)
        {
            IsRunning = false;
            return false;
        }
        Current = _steps.Current;
        return true;
    }
}
