using System.Diagnostics;

namespace ShortFuse.Desktop.Timing;

/// <summary>The real clock: <see cref="Stopwatch"/> time, thread sleeps and spins.</summary>
internal sealed class SystemPacerClock : IPacerClock
{
    public long Now => Stopwatch.GetTimestamp();

    public void Sleep(int milliseconds) => Thread.Sleep(milliseconds);

    public void Spin() => Thread.SpinWait(20);
}
