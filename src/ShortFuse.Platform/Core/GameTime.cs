namespace ShortFuse.Platform.Core;

/// <summary>
/// The clocks. Game time, frame time and the physics step are scaled by <see cref="TimeScale"/>;
/// at 0 all three stand still. Unscaled time keeps running (scripted input uses it).
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Game time in seconds since start, scaled.</summary>
    public float Time => (float)PreciseTime;

    internal double PreciseTime { get; private set; }

    /// <summary>Scaled duration of the last frame; inside a physics step, the step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled duration of the last frame, even inside a physics step.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledTime => (float)PreciseUnscaledTime;

    /// <summary>
    /// <see cref="UnscaledTime"/> before it is rounded to a float: what must line up with frames
    /// over a long run (an input script a few minutes in) reads this one.
    /// </summary>
    public double PreciseUnscaledTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time that one physics step covers.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Frames since start; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True while the engine runs physics steps (so <see cref="DeltaTime"/> reads the step).</summary>
    public bool InPhysicsStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale is 0 or more");
            }
            _timeScale = value;
        }
    }

    internal void BeginFrame(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        PreciseUnscaledTime += unscaledDelta;
        FrameDeltaTime = unscaledDelta * _timeScale;
        PreciseTime += FrameDeltaTime;
    }
}
