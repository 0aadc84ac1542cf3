using ShortFuse.Platform.Core;

namespace ShortFuse.Desktop.Replays;

/// <summary>
/// Listens to the log: the first errors of a run each write a bug report (the kept input as a
/// replay file, beside the log) and the log says where: one a frame, as the later errors of a
/// frame replay with the first. A game that errs every frame stops writing after
/// <see cref="MaxPerRun"/>.
/// </summary>
internal sealed class BugReport : ILogSink
{
    public const int MaxPerRun = 5;

    private readonly SessionTape _tape;
    private readonly Log _log;
    private bool _writing;
    private int _lastFrame = -1;

    public BugReport(SessionTape tape, Log log)
    {
        _tape = tape;
        _log = log;
    }

    public void Write(LogLevel level, string message)
    {
        if (level != LogLevel.Error || _writing || _tape.BugReports >= MaxPerRun || _tape.Frame == _lastFrame)
        {
            return;
        }
        _writing = true;
        _lastFrame = _tape.Frame;
        try
        {
            string? path = _tape.WriteBugReport(message);
            if (path != null)
            {
                _log.Info("Short Fuse: bug report written to {0}; replay it with --replay {0}", path);
                if (_tape.BugReports == MaxPerRun)
                {
                    _log.Info("Short Fuse: {0} bug reports this run; no more are written", MaxPerRun);
                }
            }
        }
        finally
        {
            _writing = false;
        }
    }
}
