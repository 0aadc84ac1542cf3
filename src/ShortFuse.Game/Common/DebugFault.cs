using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;

namespace ShortFuse.Game.Common;

/// <summary>
/// Throws in the frame its key goes down, to try the error path (the log, the bug report and its
/// replay) on purpose. No scene of the game has one; a test or a developer's scene adds it. The
/// engine logs the throw and the game goes on.
/// </summary>
public class DebugFault : Component
{
    public Key key = Key.F9;

    protected override void onFrame()
    {
        if (Input.GetKeyDown(key))
        {
            throw new InvalidOperationException($"fault forced with {key} on \"{sceneObject.Name}\" in frame {Time.FrameCount}");
        }
    }
}
