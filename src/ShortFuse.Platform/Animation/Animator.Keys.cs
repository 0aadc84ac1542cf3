/*
 * Switches objects on and off for activation keys and puts them back when a state is left.
 * ApplyKey gets its object from Resolve, which records the target and its active state before the
 * first switch; RestoreLeftKeys and RestoreAllKeyed write that recorded state back. The records
 * belong to the animator, not to a layer or state, so layers that key the same path share one
 * original.
 */
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Animation;

public sealed partial class Animator
{
    // Objects the clips have switched, with the state each had before the animator first touched
    // it. Leaving a state puts back what the new state does not switch itself, so an attack cut
    // short never leaves its hit box on.
    private List<KeyTarget>? _keyTargets;

    private void ApplyKey(AnimationClip clip, string path, bool active)
    {
        var target = Resolve(clip, path);
        target?.SetActive(active);
    }

    private SceneObject? Resolve(AnimationClip clip, string path)
    {
        var entry = FindKeyTarget(path);
        // A target destroyed since it was recorded is looked up again by path.
        if (entry != null && entry.Target.Exists())
        {
            return entry.Target;
        }
        // An empty path means the animator's own object.
        var found = path.Length == 0 ? sceneObject : transform.Find(path)?.SceneObject;
        if (found == null)
        {
            if (Engine.Animation.FirstMissing(clip, path, isKey: true))
            {
                Log.Warning("Animator on \"{0}\": clip \"{1}\" switches \"{2}\", which is not below the object", sceneObject.Name, clip.name, path);
            }
            return null;
        }
        // ActiveSelf has to be read here, before ApplyKey switches the object; read later, it
        // would record the clip's own change.
        if (entry == null)
        {
            (_keyTargets ??= new List<KeyTarget>()).Add(new KeyTarget(path) { Target = found, Original = found.ActiveSelf });
        }
        else
        {
            // The replacement is a different object, so the old object's original state does not
            // apply to it.
            entry.Target = found;
            entry.Original = found.ActiveSelf;
        }
        return found;
    }

    private KeyTarget? FindKeyTarget(string path)
    {
        if (_keyTargets == null)
        {
            return null;
        }
        for (int i = 0; i < _keyTargets.Count; i++)
        {
            if (_keyTargets[i].Path == path)
            {
                return _keyTargets[i];
            }
        }
        return null;
    }

    private void RestoreLeftKeys(StatePlan left, StatePlan entered)
    {
        var clip = left.State.clip;
        if (clip == null || _keyTargets == null)
        {
            return;
        }
        var paths = clip.KeyedPaths;
        for (int i = 0; i < paths.Count; i++)
        {
            // The entered clip keys this path too, so the object keeps its present state until
            // that clip's own key fires.
            if (entered.State.clip?.KeysPath(paths[i]) == true)
            {
                continue;
            }
            var entry = FindKeyTarget(paths[i]);
            if (entry != null && entry.Target.Exists())
            {
                entry.Target.SetActive(entry.Original);
            }
        }
    }

    private void RestoreAllKeyed()
    {
        if (_keyTargets == null)
        {
            return;
        }
        // Records stay in the list, so a later key reuses the same target and original.
        for (int i = 0; i < _keyTargets.Count; i++)
        {
            var entry = _keyTargets[i];
            if (entry.Target.Exists())
            {
                entry.Target.SetActive(entry.Original);
            }
        }
    }

    private sealed class KeyTarget
    {
        public KeyTarget(string path) => Path = path;

        public string Path { get; }

        public SceneObject? Target { get; set; }

        public bool Original { get; set; }
    }
}
