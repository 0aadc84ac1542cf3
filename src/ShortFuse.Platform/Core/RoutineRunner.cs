namespace ShortFuse.Platform.Core;

/// <summary>Resumes routines once per frame, after every <c>onFrame</c>.</summary>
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
        }
        return routine;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            if (_running[i].Owner == owner)
            {
                _running[i].Stop();
            }
        }
        for (int i = 0; i < _started.Count; i++)
        {
            if (_started[i].Owner == owner)
            {
                _started[i].Stop();
            }
        }
    }

    internal void StopAllOf(SceneObject obj)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            if (_running[i].Owner.sceneObject == obj)
            {
                _running[i].Stop();
            }
        }
        for (int i = 0; i < _started.Count; i++)
        {
            if (_started[i].Owner.sceneObject == obj)
            {
                _started[i].Stop();
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    internal void Resume()
    {
        // Routines started during this pass wait at least until the next frame.
        _running.AddRange(_started);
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
        _running.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>A routine waiting for one that just ended goes on in the same pass, as if it had called it.</summary>
    private void ResumeWaitersOf(Routine ended)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var w = _running[i];
            if (w.IsRunning && w.Current.What == Wait.Kind.Routine && w.Current.Other == ended && !Step(w))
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
        if (r.Current.What == Wait.Kind.Seconds)
        {
            r.ResumeAt = _engine.Time.PreciseTime + r.Current.Duration;
        }
        return true;
    }
}
