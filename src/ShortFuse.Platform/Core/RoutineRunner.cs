namespace ShortFuse.Platform.Core;

/// <summary>
/// Resumes routines once per frame, after every <c>onFrame</c>. Each owner keeps its own routines
/// and each routine those waiting for it, so stopping or ending one costs what it has, not what
/// the whole engine runs.
/// </summary>
public sealed class RoutineRunner
{
    private readonly Engine _engine;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _started = new();

    internal RoutineRunner(Engine engine) => _engine = engine;

    public int Count => _running.Count + _started.Count;

    internal Routine Start(Component owner, IEnumerator<Wait> steps)
    {
        var routine = new Routine(owner, steps);
        // Only an inactive (or destroyed) owner refuses: a disabled component still runs routines.
        if (owner.IsDestroyed || !owner.sceneObject.ActiveInHierarchy)
        {
            _engine.Log.Warning("Routine not started: \"{0}\" ({1}) is inactive", owner.sceneObject.Name, owner.GetType().Name);
            routine.Stop();
            return routine;
        }
        // The first step runs now; the wait it yields is counted from here.
        if (Step(routine))
        {
            _started.Add(routine);
            (owner.OwnRoutines ??= new List<Routine>()).Add(routine);
        }
        return routine;
    }

    /// <summary>Routines looked at by stops and by the ends of waited-for routines; a cost probe for tests.</summary>
    internal long Scanned { get; private set; }

    internal void StopAll(Component owner)
    {
        var own = owner.OwnRoutines;
        if (own == null)
        {
            return;
        }
        // By index: a stopped routine's finally block may start another (it is then refused or kept).
        for (int i = 0; i < own.Count; i++)
        {
            Scanned++;
            own[i].Stop();
        }
    }

    internal void StopAllOf(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            StopAll(components[i]);
        }
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    internal void Resume()
    {
        // Routines started during this pass wait at least until the next frame.
        foreach (var r in _started)
        {
            r.Admitted = true;
            _running.Add(r);
        }
        _started.Clear();
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsRunning && Ready(r) && !Step(r))
            {
                ResumeWaitersOf(r);
            }
        }
        Sweep();
    }

    /// <summary>Drops ended and stopped routines from the pass and from their owners.</summary>
    private void Sweep()
    {
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsRunning)
            {
                _running[kept++] = r;
                continue;
            }
            r.Owner.OwnRoutines?.Remove(r);
            r.Waiters = null;
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    /// <summary>A routine waiting for one that just ended goes on in the same pass, as if it had called it.</summary>
    private void ResumeWaitersOf(Routine ended)
    {
        var waiters = ended.Waiters;
        if (waiters == null)
        {
            return;
        }
        ended.Waiters = null;
        for (int i = 0; i < waiters.Count; i++)
        {
            var w = waiters[i];
            Scanned++;
            if (w.IsRunning && w.Admitted && w.Current.What == Wait.Kind.Routine && w.Current.Other == ended && !Step(w))
            {
                ResumeWaitersOf(w);
            }
        }
    }

    /// <summary>Every wait lasts into a later frame than the step that asked for it, even zero seconds.</summary>
    private bool Ready(Routine r)
    {
        if (r.StartedFrame >= _engine.Time.FrameCount)
        {
            return false;
        }
        var wait = r.Current;
        return wait.What switch
        {
            Wait.Kind.Frame => true,
            Wait.Kind.Seconds => _engine.Time.PreciseTime >= r.ResumeAt - 1e-7,
            _ => wait.Other == null || !wait.Other.IsRunning,
        };
    }

    private bool Step(Routine r)
    {
        try
        {
            if (!r.Advance())
            {
                return false;
            }
        }
        catch (Exception e)
        {
            _engine.Log.Error("Routine of \"{0}\" ({1}) failed: {2}", r.Owner.sceneObject.Name, r.Owner.GetType().Name, e);
            return false;
        }
        r.StartedFrame = _engine.Time.FrameCount;
        var wait = r.Current;
        if (wait.What == Wait.Kind.Seconds)
        {
            r.ResumeAt = _engine.Time.PreciseTime + wait.Duration;
        }
        else if (wait.What == Wait.Kind.Routine && wait.Other is { IsRunning: true } other)
        {
            (other.Waiters ??= new List<Routine>()).Add(r);
        }
        return true;
    }
}
