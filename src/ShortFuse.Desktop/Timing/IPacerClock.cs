using System.Diagnostics;

namespace ShortFuse.Desktop.Timing;

/// <summary>The clock a <see cref="FramePacer"/> reads and waits on; tests give it a made-up one.</summary>
internal interface IPacerClock
{
    /// <summary>Now, in <see cref="Stopwatch"/> ticks.</summary>
    long Now { get; }

    /// <summary>Gives up the processor for about <paramref name="milliseconds"/> (the system may wake it late).</summary>
    void Sleep(int milliseconds);

    /// <summary>Waits a moment without sleeping, for the last stretch before a deadline.</summary>
    void Spin();
}
