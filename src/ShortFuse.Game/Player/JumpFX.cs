using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Player;

/// <summary>A dust effect that hides itself when its animation calls <see cref="Finish"/>.</summary>
public class JumpFX : Component
{
    public void Finish() => sceneObject.SetActive(false);
}
