/*
 * Finds the clock's label, caches it in timerText, and writes the time left into it.
 * UpdateTimerDisplay splits currentTime into whole minutes and seconds, takes the matching text
 * from _clockTexts and picks the colour. It hides the label whenever the timer is stopped or out
 * of time.
 */
using System.Globalization;
using ShortFuse.Game.Common;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Hud;

/// <summary>The on-screen clock: found under "Canvas" by name, minutes and seconds, green to yellow to red.</summary>
public partial class LevelTimer
{
    /// <summary>
    /// No real time gives -1, so the first update is sure to write its text.
    /// </summary>
    private int _shownMinutes = -1;
    private int _shownSeconds = -1;
    private string[] _clockTexts = Array.Empty<string>();

    // Texts for a clock longer than this are made as they are needed.
    private const int MostPreparedSeconds = 3600;

    private const string TimerTextName = "Timer Text";

    private Label? GetTimerText()
    {
        if (timerText.Exists())
        {
            return timerText;
        }
        var canvas = Find("Canvas");
        if (canvas == null)
        {
            return null;
        }
        // Inactive labels are searched too, because the timer hides the clock by deactivating the
        // label's own object.
        foreach (var label in canvas.GetComponentsInChildren<Label>(includeInactive: true))
        {
            if (label.name == TimerTextName)
            {
                timerText = label;
                Log.Info("LevelTimer: 运行时找到 Timer Text 引用");
                break;
            }
        }
        return timerText.Exists() ? timerText : null;
    }

    // Every text the countdown will show is made at the start, so a running clock makes no garbage.
    private void PrepareClockTexts()
    {
        // A limit of 60 needs 61 texts, indexes 0 to 60, so that the full "01:00" is included.
        int count = (int)Math.Clamp(MathF.Ceiling(timeLimit) + 1f, 1f, MostPreparedSeconds + 1f);
        if (_clockTexts.Length >= count)
        {
            return;
        }
        _clockTexts = new string[count];
        for (int i = 0; i < count; i++)
        {
            _clockTexts[i] = FormatClock(i / 60, i % 60);
        }
    }

    private string ClockText(int minutes, int seconds)
    {
        int total = minutes * 60 + seconds;
        // AddTime can push the clock past the prepared range; such a time is formatted on the
        // spot.
        return total < _clockTexts.Length ? _clockTexts[total] : FormatClock(minutes, seconds);
    }

    private static string FormatClock(int minutes, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);

    private void UpdateTimerDisplay()
    {
        var clock = GetTimerText();
        if (clock == null)
        {
            return;
        }
        if (!isTimerRunning || currentTime <= 0f)
        {
            clock.sceneObject.SetActive(false);
            return;
        }
        clock.sceneObject.SetActive(true);
        // Both parts round down: 75.8 shows 01:15, and the last 0.4 of a second shows 00:00.
        int minutes = (int)MathF.Floor(currentTime / 60f);
        int seconds = (int)MathF.Floor(currentTime % 60f);
        if (minutes != _shownMinutes || seconds != _shownSeconds)
        {
            _shownMinutes = minutes;
            _shownSeconds = seconds;
            clock.text = ClockText(minutes, seconds);
        }
        // The limits are inclusive and the smaller one is tested first: exactly 10 is red, exactly
        // 30 is yellow.
        clock.color = currentTime <= 10f ? NamedColors.Red
            : currentTime <= 30f ? NamedColors.Yellow
            : NamedColors.Green;
    }
}
