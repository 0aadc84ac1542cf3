/*
 * Tries each enemy template by itself, in a scene made in code that starts with nothing but a
 * GameManager. The constructor builds an engine from the real project settings, with a log sink
 * and a sound recorder attached. Place then copies a template in and returns its enemy, and the
 * tests drive that enemy directly and read its state, the log and the recorded voices.
 * GameManager.instance is static and outlives an engine, so it is cleared both before and after
 * each test.
 */
using System.Numerics;
using ShortFuse.Game.Bombs;
using ShortFuse.Game.Enemies;
using ShortFuse.Game.Level;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Tests.Content;

/// <summary>Each kind's template of content/, copied into a scene with the real bomb.</summary>
public sealed class EnemyTemplateTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly Engine _engine;
    private readonly Platform.Data.GameContent _content = RealContent.Open();
    private readonly Platform.Audio.RecordingAudioOutput _sound;

    public EnemyTemplateTests()
    {
        GameManager.instance = null;
        var log = new Log();
        log.AddSink(_log);
        _engine = new Engine(_content.Project.Settings, log);
        _sound = new Platform.Audio.RecordingAudioOutput(_engine.Time);
        // Attached before the scene starts, so sounds from the first frame on reach the recorder.
        _engine.Audio.SetOutput(_sound);
        _engine.Scenes.SetBuildList(new[] { new SceneEntry("Test", new CodeScene(s => s.CreateObject("GameManager").AddComponent<GameManager>())) });
        Assert.True(_engine.Start(0));
    }

    public void Dispose() => GameManager.instance = null;

    /// <summary>
    /// Each name does triple duty in Place: it is the template's file name, the name of the enemy
    /// object inside it and the name of its Enemy type.
    /// </summary>
    public static TheoryData<string> Kinds() => new() { "BaldPirate", "Cap", "Captain", "Cucumber", "BigAGuy", "Whale" };

    /// <summary>
    /// The template's root is a group that holds the enemy as a direct child, so the enemy is
    /// looked up by name under it. Two steps run before the enemy is handed to a test.
    /// </summary>
    private Enemy Place(string kind)
    {
        var group = _engine.Instantiate(_content.Levels.GetTemplate(_engine, $"prefabs/enemies/{kind}.json"), Vector3.Zero, Quaternion.Identity);
        _engine.Step(2, 0.02f);
        var enemy = group.Transform.Find(kind)!.SceneObject.GetComponent<Enemy>()!;
        Assert.Equal(kind, enemy.GetType().Name);
        return enemy;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_kind_patrols_between_points_of_its_own_with_the_sign_first_and_the_bar_last(string kind)
    {
        var enemy = Place(kind);
        var t = enemy.transform;

        // The position among the children is part of the check: the sign must be the first and
        // hidden, the health bar the last.
        Assert.Equal("AlarmSign", t.GetChild(0).SceneObject.Name);
        Assert.False(t.GetChild(0).SceneObject.ActiveSelf);
        var bar = t.GetChild(t.ChildCount - 1);
        Assert.Equal("HealthBarCanvas", bar.SceneObject.Name);
        // Half the width of the sprite the template starts with.
        float width = enemy.GetComponent<Platform.Rendering.SpriteRenderer>()!.sprite!.rect.width / 32f;
        // A sprite 64 pixels wide gives a width of 2 and so a bar scale of 1, compared to four
        // decimals.
        Assert.Equal(width / 2f, bar.LocalScale.X, 4);
        Assert.False(enemy.pointA!.IsChildOf(t));
        Assert.Same(enemy.pointB, enemy.targetPoint);
        Assert.InRange(enemy.speed, 0.5f, 4f);
        Assert.InRange(enemy.health, 1f, 3f);
        // Compares the names in order as well, so a reordered parameter list fails too.
        Assert.Equal(new[] { "state", "dead", "attack", "skill", "hit" }, enemy.anim!.parameters.Select(p => p.name));
        Assert.True(enemy.anim.HasState(0, Enemy.IdleState));
        // Captain alone must have its skill state in layer 1, and the other kinds must lack it.
        Assert.Equal(kind == "Captain", enemy.anim.HasState(1, Captain.SkillState));
        Assert.Contains(GameManager.instance!.enemies, e => e == enemy);
        Assert.DoesNotContain(_log.Entries, e => e.Level != LogLevel.Info);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_blast_on_top_of_a_kind_hurts_it_once_through_its_body_whatever_else_it_has_on(string kind)
    {
        var enemy = Place(kind);
        // Shows every child, the hidden alarm sign included, so that an extra collider on one of
        // them would be caught by the blast and counted.
        for (int i = 0; i < enemy.transform.ChildCount; i++)
        {
            enemy.transform.GetChild(i).SceneObject.SetActive(true);
        }
        var bomb = _engine.Instantiate(_content.Levels.GetTemplate(_engine, "prefabs/Bomb.json"), enemy.transform.Position, Quaternion.Identity).GetComponent<Bomb>()!;
        _engine.Step(2, 0.02f);
        float before = enemy.health;

        bomb.Explotion();

        Assert.Equal(before - 1f, enemy.health);
        // Each hit writes this line, so a count of one shows a single hit on the enemy's own
        // object. The text is matched literally and must follow the log message in Bomb.
        Assert.Equal(1, _log.Count("[Bomb] 爆炸伤害: " + kind + " tag=Enemy"));
    }

    [Theory]
    [InlineData("BaldPirate", "enemy_attack_bald")]
    [InlineData("Cap", "enemy_attack_cap")]
    [InlineData("Captain", "enemy_attack_captain")]
    [InlineData("Cucumber", "enemy_attack_cucumber")]
    [InlineData("BigAGuy", "enemy_attack_bigguy")]
    [InlineData("Whale", "enemy_attack_whale")]
    public void A_kind_sounds_its_own_attack_and_the_alarm_as_its_sign_shows(string kind, string attackSound)
    {
        var enemy = Place(kind);
        var voice = enemy.GetComponent<Platform.Audio.AudioSource>()!;
        var sign = enemy.transform.Find("AlarmSign")!.SceneObject;
        var alarm = sign.GetComponent<Platform.Audio.AudioSource>()!;
        Assert.False(voice.isPlaying);
        Assert.False(alarm.isPlaying);

        // Sets off the attack animation and shows the sign by hand, so the sounds are tested
        // without a target for the enemy to notice.
        enemy.anim!.SetTrigger("attack");
        sign.SetActive(true);
        _engine.Step(2, 0.02f);

        Assert.True(voice.isPlaying);
        Assert.Contains(attackSound, voice.clip!.name, StringComparison.Ordinal);
        Assert.True(alarm.isPlaying);
        Assert.Contains("alarm", alarm.clip!.name, StringComparison.Ordinal);

        // Hidden and shown again, the sign sounds again.
        sign.SetActive(false);
        _engine.Step(1, 0.02f);
        Assert.False(alarm.isPlaying);
        sign.SetActive(true);
        _engine.Step(2, 0.02f);
        Assert.True(alarm.isPlaying);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("Cucumber", "cucumber_blow")]
    [InlineData("BigAGuy", "bigguy_throw")]
    [InlineData("Whale", "whale_gulp")]
    public void A_kind_sounds_what_its_skill_does_to_a_bomb_and_nothing_without_one(string kind, string skillSound)
    {
        var enemy = Place(kind);
        var voice = enemy.GetComponent<Platform.Audio.AudioSource>()!;
        var attackClip = voice.clip;

        // Its skill aimed at a patrol point does nothing, and is not heard.
        enemy.targetPoint = enemy.pointA;
        // The target is a patrol point and there is no bomb in the scene yet, so the recorder must
        // have no voice with the skill's clip.
        UseSkill(enemy);
        Assert.Null(_sound.Last(skillSound));

        var bomb = _engine.Instantiate(_content.Levels.GetTemplate(_engine, "prefabs/Bomb.json"), enemy.transform.Position + Vector3.UnitX, Quaternion.Identity);
        _engine.Step(1, 0.02f);
        enemy.targetPoint = bomb.Transform;
        UseSkill(enemy);

        var heard = _sound.Last(skillSound)!;
        Assert.True(heard.IsPlaying);
        // One use gives one voice, also for BigAGuy, whose skill takes two calls.
        Assert.Single(_sound.Voices, v => v.Clip.name == skillSound);
        // Over the kind's own voice, whose clip stays its attack.
        Assert.Same(attackClip, voice.clip);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Calls the skill's methods directly instead of waiting for the enemy to use it. BigAGuy has
    /// to pick the bomb up before it can throw it. Other kinds fall through and do nothing, so a
    /// new row in the skill theory needs a case here as well.
    /// </summary>
    private static void UseSkill(Enemy enemy)
    {
        switch (enemy)
        {
            case Cucumber cucumber:
                cucumber.SetOff();
                break;
            case BigAGuy bigGuy:
                bigGuy.PickUpBomb();
                bigGuy.ThrowAway();
                break;
            case Whale whale:
                whale.Swalow();
                break;
        }
    }
}
