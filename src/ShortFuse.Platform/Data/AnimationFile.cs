using ShortFuse.Platform.Animation;

namespace ShortFuse.Platform.Data;

/// <summary>
/// What an animation file (anim/*.json) holds: named clips and, when it has layers, the animator
/// controller that plays them. Read once; controller and clip references share its objects.
/// </summary>
internal sealed class AnimationFile
{
    public AnimationFile(Dictionary<string, AnimationClip> clips, AnimatorController? controller)
    {
        Clips = clips;
        Controller = controller;
    }

    public Dictionary<string, AnimationClip> Clips { get; }

    public AnimatorController? Controller { get; }
}
