/*
 * Counts currentTime down from timeLimit in onFrame and passes the result to the clock, the tick
 * and the bar. ResetTimer refills the time and shows the display again; it runs on enabling, at
 * onBegin and on scene changes. isTimerRunning is the shared switch: pausing, the player's death
 * and running out of time all clear it, and onFrame then counts nothing. Reaching zero leads to
 * TimeUp, which hits the player and shows the time-up message.
 */
using ShortFuse.Game.Player;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Hud;

/// <summary>
/// The level's countdown: a minutes-and-seconds clock that turns from green to yellow to red, a
/// small bar beside the player (LevelTimer.CountdownBar.cs), and a fatal hit to the player when
/// the time runs out. A player who dies another way stops it and hides all of it. The clock's
/// label is LevelTimer.Clock.cs; the resets on scene changes LevelTimer.Scenes.cs.
/// </summary>
public partial class LevelTimer : Component
{
    public float timeLimit = 60f;
    private float currentTime;
    private bool isTimerRunning = true;
    public Label? timerText;
    public SceneObject? timeUpPanel;
    public Label? timeUpText;
    public PlayerController? playerController;
    public float frontDistance = 1.5f;
    public float rotationAngle = 45f;

    /// <summary>
    /// The largest finite float, so that no ordinary health value outlasts the hit.
    /// </summary>
    private const float FatalDamage = float.MaxValue;

    internal bool IsRunning => isTimerRunning;

    public void ResetTimer()
    {
        // The flag and the time must both be set before UpdateTimerDisplay, which reads them and
        // would otherwise hide the clock.
        isTimerRunning = true;
        currentTime = timeLimit;
        UpdateTimerDisplay();
        if (timeUpPanel.Exists())
        {
            timeUpPanel.SetActive(false);
        }
        if (timeUpText.Exists())
        {
            timeUpText.sceneObject.SetActive(false);
        }
        var clock = GetTimerText();
        if (clock != null)
        {
            clock.sceneObject.SetActive(true);
        }
        if (countdownBarInstance.Exists())
        {
            countdownBarInstance.SetActive(true);
        }
    }

    /// <summary>
    /// Only stops the counting: currentTime is kept, so ResumeTimer carries on from the same
    /// moment.
    /// </summary>
    public void PauseTimer() => isTimerRunning = false;

    public void ResumeTimer() => isTimerRunning = true;

    /// <summary>Adds (or with a negative value takes) time, unclamped, and shows it at once.</summary>
    public void AddTime(float seconds)
    {
        currentTime += seconds;
        UpdateTimerDisplay();
    }

    public float GetRemainingTime() => currentTime;

    /// <summary>The time left over the limit; above 1 after time was added beyond the limit.</summary>
    public float GetTimeRatio() => currentTime / timeLimit;

    protected override void onFrame()
    {
        if (playerController.Exists() && playerController.isDead)
        {
            // The flag makes this happen once; later frames with a dead player go straight to the
            // return.
            if (isTimerRunning)
            {
                isTimerRunning = false;
                HideAllTimerUI();
                Log.Info("LevelTimer: 玩家死亡，停止计时器并隐藏UI");
            }
            return;
        }
        if (!isTimerRunning)
        {
            return;
        }
        // TickIfLow compares the whole seconds before and after the step: going from 9.01 to 8.99
        // crosses from 9 to 8 and may tick.
        float before = currentTime;
        currentTime -= Time.DeltaTime;
        TickIfLow(before);
        if (currentTime <= 0f)
        {
            // Set to exactly 0 before TimeUp, so the overshoot of the last frame never shows. The
            // updates below still run this once, hiding the clock and emptying the bar.
            currentTime = 0f;
            isTimerRunning = false;
            TimeUp();
        }
        UpdateTimerDisplay();
        UpdateCountdownBar();
        PositionCountdownBar();
    }

    private void TimeUp()
    {
        Log.Info("LevelTimer: 时间到，开始执行玩家死亡逻辑");
        if (playerController.Exists())
        {
            // A null reference inside the hit is logged and swallowed, so the time-up message
            // below still appears. Other exceptions pass through.
            try
            {
                playerController.GetHit(FatalDamage);
                Log.Info("LevelTimer: 成功调用玩家死亡方法");
            }
            catch (NullReferenceException e)
            {
                Log.Error("LevelTimer: 调用玩家死亡方法时出错: {0}", e.Message);
                Log.Error("请检查 PlayerController 组件是否已正确初始化");
            }
        }
        else
        {
            Log.Warning("LevelTimer: playerController 为空，无法执行玩家死亡");
        }
        var clock = GetTimerText();
        if (clock != null)
        {
            clock.sceneObject.SetActive(false);
        }
        if (timeUpText.Exists())
        {
            timeUpText.sceneObject.SetActive(true);
            timeUpText.text = "时间到！";
        }
        if (timeUpPanel.Exists())
        {
            timeUpPanel.SetActive(true);
        }
        Log.Info("关卡时间结束，玩家死亡逻辑执行完成");
    }

    /// <summary>
    /// Unlike TimeUp, this also hides the countdown bar and leaves no time-up message on screen.
    /// </summary>
    private void HideAllTimerUI()
    {
        var clock = GetTimerText();
        if (clock != null)
        {
            clock.sceneObject.SetActive(false);
        }
        if (timeUpText.Exists())
        {
            timeUpText.sceneObject.SetActive(false);
        }
        if (timeUpPanel.Exists())
        {
            timeUpPanel.SetActive(false);
        }
        if (countdownBarInstance.Exists())
        {
            countdownBarInstance.SetActive(false);
        }
    }

    protected override void onEnabled()
    {
        // Enabling the component again restarts the countdown from the full limit; it does not
        // resume the old one.
        ResetTimer();
        Scenes.SceneLoaded += OnSceneLoaded;
        Scenes.ActiveSceneChanged += OnActiveSceneChanged;
    }

    protected override void onBegin()
    {
        // Texts come first, so the ResetTimer below can already draw from them.
        PrepareClockTexts();
        GetTimerText();
        ResetTimer();
        CreateCountdownBar();
        if (timeUpPanel.Exists())
        {
            timeUpPanel.SetActive(false);
        }
        if (timeUpText.Exists())
        {
            timeUpText.sceneObject.SetActive(false);
        }
    }

    protected override void onDisabled()
    {
        // Pairs with onEnabled: a disabled timer ignores scene changes, and enabling it again does
        // not subscribe twice.
        Scenes.SceneLoaded -= OnSceneLoaded;
        Scenes.ActiveSceneChanged -= OnActiveSceneChanged;
    }
}
