using ShortFuse.Desktop.Input;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;

namespace ShortFuse.Desktop.Replays;

/// <summary>
/// Plays a recording back frame by frame: engine frame 1 gets the first recorded frame's time
/// and input, and so on. The live devices are still drained every frame (so their queues do not
/// grow) but what they hold is thrown away.
/// </summary>
internal sealed class ReplayInputSource : IInputSource
{
    private readonly Recording _recording;
    private readonly Engine _engine;
    private readonly InputModel _model = new();
    private readonly bool _resizeScreen;
    private readonly IInputSource? _live;
    private readonly InputSample _ignored = new();

    /// <param name="resizeScreen">Whether recorded changes of the screen size are played (headless) or the window keeps its own.</param>
    /// <param name="live">The host's devices, drained and ignored.</param>
    public ReplayInputSource(Recording recording, Engine engine, bool resizeScreen, IInputSource? live = null)
    {
        _live = live;
        _recording = recording;
        _engine = engine;
        _resizeScreen = resizeScreen;
        _model.SetSize(recording.Width, recording.Height);
    }

    /// <summary>The number of recorded frames.</summary>
    public int Length => _recording.Frames.Count;

    /// <summary>
    /// Before engine frame <paramref name="frame"/>: plays what the host did between the frames
    /// (the focus, the screen size) and gives the frame's recorded time; null past the end.
    /// </summary>
    public float? BeforeFrame(int frame)
    {
        if (frame < 1 || frame > Length)
        {
            return null;
        }
        var f = _recording.Frames[frame - 1];
        for (int i = f.FirstEvent; i < f.FirstEvent + f.EventCount; i++)
        {
            var e = _recording.Events[i];
            if (e.Action is ScriptAction.Focus or ScriptAction.Size)
            {
                _model.Apply(e);
                _engine.SetFocus(_model.Focus);
                if (_resizeScreen)
                {
                    _engine.Screen.Resize(_model.Width, _model.Height);
                }
            }
        }
        return f.FrameTime;
    }

    public void Sample(InputSample into)
    {
        _ignored.Clear();
        _live?.Sample(_ignored);
        int frame = _engine.Time.FrameCount;
        _model.BeginFrame();
        if (frame >= 1 && frame <= Length)
        {
            var f = _recording.Frames[frame - 1];
            for (int i = f.FirstEvent; i < f.FirstEvent + f.EventCount; i++)
            {
                var e = _recording.Events[i];
                if (e.Action is not (ScriptAction.Focus or ScriptAction.Size))
                {
                    _model.Apply(e);
                }
            }
        }
        _model.WriteTo(into);
    }
}
