/*
 * Plays the layers' states frame by frame. Tick advances each layer through AdvanceLayer, which
 * moves clip time, fires the cues passed, and then either carries on a running fade or looks for a
 * transition to take; used triggers are cleared and the sprite is set after the last layer. Cues
 * call out to components and switch objects, which can change the animator in the middle of an
 * update. Two counters guard against that: _bindSerial for the whole animator and a layer's Epoch
 * for its state, both compared after each cue.
 */
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Rendering;

namespace ShortFuse.Platform.Animation;

public sealed partial class Animator
{
    // Times on a clip are compared with this slack, the same at both ends of a frame's window,
    // so a cue that sums of frame times reach a hair late still fires once, in one frame.
    private const double Slack = 1e-5;

    private SpriteRenderer? _renderer;

    /// <summary>One frame: every layer advances, fires what it passed and may change state; then the sprite.</summary>
    internal void Tick(float dt)
    {
        if (!Bound())
        {
            return;
        }
        int serial = _bindSerial;
        // Seconds of play for this update: a dt of 0.02 at speed 1.5 gives 0.03. A zero, negative
        // or non-finite speed gives 0, which stops time while transitions are still tested.
        double rate = speed > 0f && float.IsFinite(speed) ? (double)dt * speed : 0.0;
        for (int l = 0; l < _layers.Length; l++)
        {
            AdvanceLayer(l, rate);
            if (serial != _bindSerial)
            {
                // A called method disabled the animator or changed its controller.
                return;
            }
        }
        ClearUsedTriggers();
        ApplySprite();
    }

    // Every layer sees a trigger in the update it was set before; only then is it used up.
    private void ClearUsedTriggers()
    {
        for (int i = 0; i < _values.Length; i++)
        {
            if (_values[i].Used)
            {
                _values[i].Used = false;
                _values[i].Flag = false;
            }
        }
    }

    private void AdvanceLayer(int l, double rate)
    {
        var lp = _plan!.Layers[l];
        int serial = _bindSerial;
        int epoch = _layers[l].Epoch;
        // A layer without weight still keeps time and changes state, but fires no events or keys.
        bool fires = _layers[l].Weight > 0f;

        var source = lp.States[_layers[l].State];
        double t0 = _layers[l].Time;
        double t1 = t0 + rate * source.State.speed;
        bool fresh = _layers[l].Fresh;
        // Stored before the cues fire; written afterwards, it would overwrite a state change made
        // by a called method.
        _layers[l].Time = t1;
        _layers[l].Fresh = false;
        if (fires && !FireCues(source, t0, t1, fresh, l, serial, epoch))
        {
            return;
        }

        // During a fade both states advance and fire their cues, and no transition is tested until
        // a later update.
        if (_layers[l].Next >= 0)
        {
            var next = lp.States[_layers[l].Next];
            double n0 = _layers[l].NextTime;
            double n1 = n0 + rate * next.State.speed;
            bool nextFresh = _layers[l].NextFresh;
            _layers[l].NextTime = n1;
            _layers[l].NextFresh = false;
            if (fires && !FireCues(next, n0, n1, nextFresh, l, serial, epoch))
            {
                return;
            }
            _layers[l].FadeElapsed += rate;
            if (_layers[l].FadeElapsed + Slack >= _layers[l].FadeLength)
            {
                CompleteFade(l);
            }
            return;
        }

        double length = source.Length;
        // Exit times are fractions of the state's length, so the window is divided by it: 0.2 to
        // 0.3 s of a 0.5 s state is 0.4 to 0.6. Any-state transitions are tried first and win over
        // the state's own.
        var chosen = FirstReady(lp.AnyState, l, source, t0 / length, t1 / length, fresh, anyState: true)
            ?? FirstReady(source.Transitions, l, source, t0 / length, t1 / length, fresh, anyState: false);
        if (chosen != null)
        {
            Take(l, chosen);
        }
    }

    private TransitionPlan? FirstReady(TransitionPlan[] list, int l, StatePlan source, double n0, double n1, bool fresh, bool anyState)
    {
        // List order is priority: the first transition that is ready is taken.
        for (int i = 0; i < list.Length; i++)
        {
            var t = list[i];
            if (anyState && !t.Source.canTransitionToSelf && t.Destination == _layers[l].State)
            {
                continue;
            }
            if (ExitReached(t.Source, source, n0, n1, fresh) && ConditionsHold(t.Conditions))
            {
                return t;
            }
        }
        return null;
    }

    private static bool ExitReached(AnimatorTransition t, StatePlan source, double n0, double n1, bool fresh)
    {
        if (!t.hasExitTime)
        {
            return true;
        }
        double exit = t.exitTime;
        bool loops = source.State.clip is { isLooping: true } clip && clip.length > 0f;
        // In a looping clip an exit below 1 comes round once per pass. With exit 0.75 and a window
        // of 1.7 to 1.8, k is 1 and the point 1.75 lies inside; for 1.8 to 1.9 it is still 1.75,
        // already passed, so the answer is false.
        if (exit < 1.0 && loops)
        {
            // The last point exit + k (k = 0, 1, ...) reached by now; did this frame pass it?
            double k = Math.Floor(n1 + Slack - exit);
            if (k < 0)
            {
                return false;
            }
            double point = exit + k - Slack;
            // A fresh state has had no earlier frame, so a point right at its start counts as
            // well.
            return fresh ? point >= n0 - Slack : point > n0;
        }
        // Without looping, or with an exit of 1 or more, the test stays true once reached, so a
        // condition met later can still fire the transition.
        return n1 + Slack >= exit;
    }

    private bool ConditionsHold(ConditionPlan[] conditions)
    {
        // An empty list holds, leaving the exit time as the only test.
        for (int i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            ref var v = ref _values[c.Parameter];
            float number = c.Type == AnimatorParameterType.Int ? v.Integer : v.Number;
            bool holds = c.Mode switch
            {
                AnimatorConditionMode.If => v.Flag,
                AnimatorConditionMode.IfNot => !v.Flag,
                AnimatorConditionMode.Greater => number > c.Threshold,
                AnimatorConditionMode.Less => number < c.Threshold,
                AnimatorConditionMode.Equals => number == c.Threshold,
                AnimatorConditionMode.NotEqual => number != c.Threshold,
                _ => false,
            };
            if (!holds)
            {
                return false;
            }
        }
        return true;
    }

    private void Take(int l, TransitionPlan t)
    {
        foreach (var c in t.Conditions)
        {
            if (c.Type == AnimatorParameterType.Trigger)
            {
                // Only marked here: layers updated later in this Tick must still find the flag
                // set.
                _values[c.Parameter].Used = true;
            }
        }
        var lp = _plan!.Layers[l];
        // The offset is a fraction of the destination's length, the duration a fraction of the
        // current state's: 0.25 of a 0.8 s state fades for 0.2 s.
        double start = t.Source.offset * lp.States[t.Destination].Length;
        if (t.Source.duration > 0f)
        {
            StartFade(l, t.Destination, start, t.Source.duration * lp.States[_layers[l].State].Length);
        }
        else
        {
            Enter(l, t.Destination, start);
        }
    }

    private void Enter(int l, int state, double time)
    {
        var lp = _plan!.Layers[l];
        var left = lp.States[_layers[l].State];
        // Read before the run is overwritten: a cut during a fade leaves two states, and the keys
        // of both must be restored.
        var leftNext = _layers[l].Next >= 0 ? lp.States[_layers[l].Next] : null;
        ref var run = ref _layers[l];
        run.State = state;
        run.Time = time;
        run.Fresh = true;
        run.Next = -1;
        run.Epoch++;
        var entered = lp.States[state];
        RestoreLeftKeys(left, entered);
        if (leftNext != null)
        {
            RestoreLeftKeys(leftNext, entered);
        }
    }

    private void StartFade(int l, int state, double time, double fadeLength)
    {
        // The old state remains State until CompleteFade, so its keyed objects are not restored
        // yet.
        ref var run = ref _layers[l];
        run.Next = state;
        run.NextTime = time;
        run.NextFresh = true;
        run.FadeElapsed = 0;
        run.FadeLength = fadeLength;
        run.Epoch++;
    }

    private void CompleteFade(int l)
    {
        var lp = _plan!.Layers[l];
        var left = lp.States[_layers[l].State];
        ref var run = ref _layers[l];
        run.State = run.Next;
        // The destination goes on from the time it reached during the fade instead of starting
        // over.
        run.Time = run.NextTime;
        run.Fresh = run.NextFresh;
        run.Next = -1;
        run.Epoch++;
        RestoreLeftKeys(left, lp.States[run.State]);
    }

    /// <summary>
    /// Fires the events and activation keys that clip time passed from <paramref name="t0"/> to
    /// <paramref name="t1"/>, once per pass of a looping clip. False when a called method changed
    /// the layer or the animator, so the rest of this frame's work for the layer is void.
    /// </summary>
    private bool FireCues(StatePlan state, double t0, double t1, bool fresh, int l, int serial, int epoch)
    {
        var clip = state.State.clip;
        if (clip == null)
        {
            return true;
        }
        var cues = clip.Cues;
        if (cues.Length == 0)
        {
            return true;
        }
        double length = clip.length;
        if (clip.isLooping && length > 0)
        {
            // Starts one pass before the one holding t0, because a cue at the clip's end coincides
            // with the next pass's start; FirePass skips what is already behind. A 0.5 s clip and
            // a window of 0.9 to 1.1 give passes 0 to 2, and a cue at 0.05 fires at 1.05.
            long first = Math.Max(0L, (long)Math.Floor((t0 - Slack) / length) - 1);
            long last = (long)Math.Floor((t1 + Slack) / length);
            for (long k = first; k <= last; k++)
            {
                if (!FirePass(clip, cues, k * length, t0, t1, fresh, l, serial, epoch))
                {
                    return false;
                }
            }
            return true;
        }
        // A single pass from 0, so a cue fires at most once per entry however long the last frame
        // is held.
        return FirePass(clip, cues, 0, t0, t1, fresh, l, serial, epoch);
    }

    private bool FirePass(AnimationClip clip, AnimationClip.Cue[] cues, double passStart, double t0, double t1, bool fresh, int l, int serial, int epoch)
    {
        for (int i = 0; i < cues.Length; i++)
        {
            double at = passStart + cues[i].Time - Slack;
            // Cues are in time order, so the rest lie beyond the window too.
            if (at > t1)
            {
                return true;
            }
            // The window excludes its start and includes its end, so adjoining frames share no
            // cue: one at 0.1 fires in the frame ending at 0.1 and is skipped in the next. A fresh
            // state includes its start, or a cue at 0 would be lost.
            if (fresh ? at < t0 - Slack : at <= t0)
            {
                continue;
            }
            if (cues[i].IsKey)
            {
                var key = clip.activationKeys[cues[i].Index];
                ApplyKey(clip, key.path, key.active);
            }
            else
            {
                Engine.Animation.SendEvent(this, clip, clip.events[cues[i].Index].functionName);
            }
            // Keys are checked as well as events, since switching an object can disable this
            // animator.
            if (serial != _bindSerial || _layers[l].Epoch != epoch)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The highest layer with weight above 0 whose shown state has frames sets the sprite.</summary>
    private void ApplySprite()
    {
        var lp = _plan!.Layers;
        for (int l = _layers.Length - 1; l >= 0; l--)
        {
            ref var run = ref _layers[l];
            if (!(run.Weight > 0f))
            {
                continue;
            }
            bool fading = run.Next >= 0;
            // Sprites are not blended: a fade shows the destination from its first frame.
            var clip = lp[l].States[fading ? run.Next : run.State].State.clip;
            if (clip == null || clip.frames.Count == 0)
            {
                continue;
            }
            double t = fading ? run.NextTime : run.Time;
            double length = clip.length;
            // Looping time wraps, so 1.3 s in a 0.5 s clip becomes 0.3; other clips stop at their
            // length and hold the last frame. Frame durations are above 0, so length cannot be 0
            // here.
            double local = clip.isLooping ? t - Math.Floor(t / length) * length : Math.Min(t, length);
            var sprite = clip.frames[clip.FrameIndexAt((float)local)].sprite;
            // Looked up when first needed and again if the renderer was destroyed.
            if (!_renderer.Exists())
            {
                _renderer = sceneObject.GetComponent<SpriteRenderer>();
            }
            if (_renderer != null)
            {
                _renderer.sprite = sprite;
            }
            return;
        }
    }
}
