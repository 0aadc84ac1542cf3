using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Animation;

/// <summary>
/// Advances every enabled animator on an active object once per frame, after routines. Animators
/// join in <c>onEnabled</c> and leave in <c>onDisabled</c>, so a frame never searches the scene.
/// </summary>
public sealed class AnimationSystem
{
    private readonly Engine _engine;
    private readonly HookList _animators = new();
    private readonly Action<Component> _tick;
    private readonly HashSet<(AnimationClip Clip, string Name, bool IsKey)> _missing = new();
    private float _dt;

    internal AnimationSystem(Engine engine)
    {
        _engine = engine;
        _tick = c => ((Animator)c).Tick(_dt);
    }

    internal Engine Engine => _engine;

    /// <summary>Animators that the next frame advances.</summary>
    public int ActiveCount => _animators.Count;

    internal void Register(Animator animator) => _animators.Add(animator);

    internal void Unregister(Animator animator) => _animators.Remove(animator);

    internal void Advance(float dt)
    {
        _dt = dt;
        _animators.Run(_tick, _engine.Log, "Animation");
    }

    /// <summary>
    /// Calls the public parameterless method <paramref name="functionName"/> on every component of
    /// the animator's object that has one (enabled or not). A failing method is logged and the
    /// others still run; an event that no component takes is reported once per clip and name.
    /// </summary>
    internal void SendEvent(Animator animator, AnimationClip clip, string functionName)
    {
        var obj = animator.sceneObject;
        bool taken = false;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (c.IsDestroyed)
            {
                continue;
            }
            var call = AnimationEventTargets.For(c.GetType(), functionName);
            if (call == null)
            {
                continue;
            }
            taken = true;
            try
            {
                call(c);
            }
            catch (Exception e)
            {
                _engine.Log.Error("Animation event \"{0}\" of clip \"{1}\" on \"{2}\" ({3}) failed: {4}", functionName, clip.name, obj.Name, c.GetType().Name, e);
            }
        }
        if (!taken && FirstMissing(clip, functionName, isKey: false))
        {
            _engine.Log.Warning("Animation event \"{0}\" of clip \"{1}\" on \"{2}\": no component has a public method {0}()", functionName, clip.name, obj.Name);
        }
    }

    /// <summary>True the first time a clip names a method or a path that is not there.</summary>
    internal bool FirstMissing(AnimationClip clip, string name, bool isKey) => _missing.Add((clip, name, isKey));
}
