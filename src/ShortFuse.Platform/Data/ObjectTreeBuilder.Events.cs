using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Data;

/// <summary>
/// Animation events name methods by text, so a typo would silence them without a word: each
/// event of each clip an animator of this file can play must reach a public method of a
/// component on the animator's own object.
/// </summary>
internal sealed partial class ObjectTreeBuilder
{
    private void RememberAnimator(Component component, string place)
    {
        if (component is Animator)
        {
            _animators.Add((component, place));
        }
    }

    /// <summary>Runs after <see cref="ApplyFields"/>, once the animators' controllers are set.</summary>
    public void CheckAnimationEvents()
    {
        foreach (var (component, place) in _animators)
        {
            if (component is not Animator { controller: { } controller } animator)
            {
                continue;
            }
            var obj = animator.sceneObject;
            foreach (var layer in controller.layers)
            {
                foreach (var state in layer.states)
                {
                    if (state.clip is not { } clip)
                    {
                        continue;
                    }
                    foreach (var e in clip.events)
                    {
                        if (!AnyReceives(obj, e.functionName))
                        {
                            _report.Add(JsonText.Key(JsonText.Key(place, "fields"), "controller"),
                                $"the clip \"{clip.name}\" (state \"{state.name}\" of the controller \"{controller.name}\") calls {JsonText.Quote(e.functionName)}, "
                                + $"but no component on \"{obj.Name}\" has a public method of that name taking nothing; its components: {ComponentNames(obj)}");
                        }
                    }
                }
            }
        }
        _animators.Clear();
    }

    private static bool AnyReceives(SceneObject obj, string method)
    {
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (AnimationEventTargets.For(obj.GetComponentAt(i).GetType(), method) != null)
            {
                return true;
            }
        }
        return false;
    }

    private static string ComponentNames(SceneObject obj)
    {
        var names = new List<string>();
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            names.Add(obj.GetComponentAt(i).GetType().Name);
        }
        return string.Join(", ", names);
    }
}
