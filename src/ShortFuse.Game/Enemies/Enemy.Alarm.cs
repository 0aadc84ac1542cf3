using ShortFuse.Game.Common;
using ShortFuse.Game.Level;
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Enemies;

/// <summary>
/// The noticing area: what is inside it is listed for the attack state, and whatever comes in
/// pops the alarm sign up for one pass of the sign's own animation. Which things can come in at
/// all is the physics layers' choice; no tag is tested here.
/// </summary>
public partial class Enemy
{
    private bool _alarmWarned;

    protected override void onOverlapStay(Collider other)
    {
        var obj = other.sceneObject;
        if (attackList.Contains(obj) || hasBomb || isDead || GameIsOver())
        {
            return;
        }
        attackList.Add(obj);
    }

    protected override void onOverlapEnd(Collider other) => attackList.Remove(other.sceneObject);

    protected override void onOverlapBegin(Collider other)
    {
        if (!isDead && !GameIsOver())
        {
            OnAlarm();
        }
    }

    /// <summary>
    /// Shows the alarm sign for the length of the clip its animator is playing. Every call
    /// starts a routine of its own; an earlier one may hide the sign while a later one waits.
    /// A sign that is missing, or has no animator to time it by, shows nothing.
    /// </summary>
    private void OnAlarm()
    {
        if (!alarmSign.Exists())
        {
            return;
        }
        var signAnim = alarmSign.GetComponent<Animator>();
        if (signAnim == null)
        {
            if (!_alarmWarned)
            {
                _alarmWarned = true;
                Log.Warning(LogTags.Enemy + "{0} 的第一个子物体 {1} 没有 Animator，不显示警报", name, alarmSign.Name);
            }
            return;
        }
        StartRoutine(Alarm(alarmSign, signAnim));
    }

    private IEnumerator<Wait> Alarm(SceneObject sign, Animator signAnim)
    {
        sign.SetActive(true);
        float seconds = signAnim.GetCurrentClip(0)?.length ?? 0f;
        yield return Wait.Seconds(seconds);
        if (sign.Exists())
        {
            sign.SetActive(false);
        }
    }

    // Without a game manager nothing is over yet.
    private static bool GameIsOver()
    {
        var manager = GameManager.instance;
        return manager.Exists() && manager.gameOver;
    }
}
