/*
 * Feeds animation files to the level reader by way of a scene that refers to them, then checks
 * either the objects built or the problems reported. Each test creates a Levels with its own small
 * files and adds the real player sheet where clips draw frames from it. Valid data goes through
 * Start and is then stepped by the engine, while faulty data goes through Problems, which returns
 * every entry with its file, place and text. ClipHolder has to be registered with the reader
 * before a scene naming it is read.
 */
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;
using ShortFuse.Platform.Rendering;

namespace ShortFuse.Platform.Tests.Data;

/// <summary>A component holding what animation files give: a clip by name.</summary>
public sealed class ClipHolder : Component
{
    /// <summary>
    /// Filled by the reader from the scene's field of the same name, so renaming it breaks the
    /// scene texts in these tests.
    /// </summary>
    public AnimationClip? doorInClip;

    /// <summary>Receives the run clip's event.</summary>
    public void PlayFootstep()
    {
    }
}

public sealed class AnimationFileTests
{
    /// <summary>
    /// Covers the forms a valid file may take: clips with a sheet and tag, a clip with only a
    /// length, parameters with and without a default, a layer that names no default state, and a
    /// state whose clip is null. The positions of parameters and layers matter, since the test
    /// below reads them by index.
    /// </summary>
    private const string Player = """
        {
          "clips": {
            "idle": { "sheet": "sprites/player.json", "tag": "idle", "loop": true },
            "run": { "sheet": "sprites/player.json", "tag": "run", "loop": true,
                     "events": [{ "time": 0.1, "function": "PlayFootstep" }] },
            "door_in": { "sheet": "sprites/player.json", "tag": "door_in", "length": 2,
                         "keys": [{ "path": "Dust", "time": 0.5, "active": false }] },
            "empty": { "length": 0.5 }
          },
          "parameters": [
            { "name": "speed", "type": "Float" },
            { "name": "grounded", "type": "Bool", "default": true },
            { "name": "hits", "type": "Int", "default": 2 },
            { "name": "doorIn", "type": "Trigger" }
          ],
          "layers": [
            {
              "name": "Base", "defaultState": "idle",
              "states": [
                { "name": "idle", "clip": "idle",
                  "transitions": [{ "to": "run", "conditions": [{ "parameter": "speed", "mode": "Greater", "threshold": 0.1 }] }] },
                { "name": "run", "clip": "run", "speed": 1.5,
                  "transitions": [{ "to": "idle", "conditions": [{ "parameter": "speed", "mode": "Less", "threshold": 0.1 }], "duration": 0.25 }] },
                { "name": "door_in", "clip": "door_in",
                  "transitions": [{ "to": "idle", "exitTime": 1 }] }
              ],
              "anyState": [{ "to": "door_in", "conditions": [{ "parameter": "doorIn", "mode": "If" }] }]
            },
            { "name": "Overlay", "weight": 0, "states": [{ "name": "none", "clip": null }] }
          ]
        }
        """;

    [Fact]
    public void A_controller_file_plays_on_an_animator_and_its_clips_can_be_named_by_level_data()
    {
        using var levels = new Levels(
            ("anim/player.json", Player),
            ("scenes/A.json", """
                {"objects": [{"name": "Player", "components": [
                  {"type": "SpriteRenderer"},
                  {"type": "Animator", "fields": {"controller": {"asset": "anim/player.json"}}},
                  {"type": "ClipHolder", "fields": {"doorInClip": {"asset": "anim/player.json", "name": "door_in"}}}
                ], "children": [{"name": "Dust"}]}]}
                """));
        // The clips name this sheet and its frame tags, so the description and its picture must be
        // in place before the scene starts.
        levels.Content.CopyFromRepo("sprites/player.json");
        levels.Content.CopyFromRepo("sprites/player.png");
        levels.Reader.Types.Register(typeof(ClipHolder));
        var scene = levels.Start("scenes/A.json");
        var player = levels.Find(scene, "Player");
        var animator = player.GetComponent<Animator>()!;
        var controller = animator.controller!;
        // Loaded through the same store as the controller, so it is the same object the clips took
        // their frames from. The sprite comparison by reference further down depends on that.
        var sheet = levels.Store.Load<SpriteSheet>("sprites/player.json");

        // The name comes from the file name without its folder and extension: "anim/player.json"
        // gives "player".
        Assert.Equal("player", controller.name);
        Assert.Equal(new[] { "speed", "grounded", "hits", "doorIn" }, controller.parameters.Select(p => p.name));
        Assert.True(controller.parameters[1].defaultBool);
        Assert.Equal(2, controller.parameters[2].defaultInt);
        Assert.Equal(new[] { "Base", "Overlay" }, controller.layers.Select(l => l.name));
        Assert.Equal(0f, controller.layers[1].defaultWeight);
        var run = controller.layers[0].FindState("run")!;
        Assert.Equal(1.5f, run.speed);
        Assert.Equal(0.25f, run.transitions[0].duration);
        // The file has no separate switch for this; giving an "exitTime" is what turns it on.
        Assert.True(controller.layers[0].FindState("door_in")!.transitions[0].hasExitTime);

        var doorIn = player.GetComponent<ClipHolder>()!.doorInClip!;
        // The level data and the controller must share one clip object, not two equal copies,
        // although they reach it by different references.
        Assert.Same(controller.layers[0].FindState("door_in")!.clip, doorIn);
        // "loop" is left out for this clip and so reads as false, and the length is the 2 given in
        // the file.
        Assert.Equal(("door_in", false, 2f), (doorIn.name, doorIn.isLooping, doorIn.length));
        // A tag's range includes both ends, hence the added one: a tag from 4 to 6 would give 3
        // frames.
        Assert.Equal(sheet.FindTag("door_in")!.to - sheet.FindTag("door_in")!.from + 1, doorIn.frames.Count);
        Assert.Equal(new ActivationKey("Dust", 0.5f, false), Assert.Single(doorIn.activationKeys));
        Assert.Equal(new AnimationEvent(0.1f, "PlayFootstep"), Assert.Single(run.clip!.events));

        levels.Engine.Frame(1f / 60f);
        // Nothing has set "speed", so the condition for "run", above 0.1, does not hold and the
        // default state stays.
        Assert.Equal("idle", animator.GetCurrentStateName(0));
        Assert.Same(sheet.frames[sheet.FindTag("idle")!.from], player.GetComponent<SpriteRenderer>()!.sprite);
        // "door_in" is reached from any state by this trigger alone. Its transition has no
        // duration, and the new state's name is expected after a single frame.
        animator.SetTrigger("doorIn");
        levels.Engine.Frame(1f / 60f);
        Assert.Equal("door_in", animator.GetCurrentStateName(0));
    }

    /// <summary>
    /// Each row holds a file, the place to be reported and a part of the message. Places start at $
    /// and count list entries from 0. A wrong value is reported at the value itself, but a missing
    /// key at the object that lacks it: an event time of 2 in a clip of length 1 points to
    /// events[0].time, while an event without a function points to events[0]. Where a near match
    /// exists, the suggested spelling is part of the expected text.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { """{"clips": {"a": {"sheet": "sprites/player.json", "tag": "idel"}}}""", "$.clips.a.tag", "\"sprites/player.json\" has no frame tag \"idel\" (did you mean \"idle\"?)" },
        { """{"clips": {"a": {"sheet": "sprites/none.json", "tag": "idle"}}}""", "$.clips.a.sheet", "the file \"sprites/none.json\" does not exist" },
        { """{"clips": {"a": {"tag": "idle"}}}""", "$.clips.a", "expected both or neither" },
        { """{"clips": {"a": {"length": 1, "events": [{"time": 2, "function": "Boom"}]}}}""", "$.clips.a.events[0].time", "expected a number from 0 to 1" },
        { """{"clips": {"a": {"events": [{"time": 0}]}}}""", "$.clips.a.events[0]", "missing \"function\"" },
        { """{"clips": {"a": {"length": 1, "keys": [{"path": "HitBox", "time": 0.5, "active": "yes"}]}}}""", "$.clips.a.keys[0].active", "expected true or false" },
        { """{"clips": {"a": {"loop": true, "lenght": 1}}}""", "$.clips.a.lenght", "unknown key \"lenght\" in a clip (did you mean \"length\"?)" },
        { """{"parameters": [{"name": "x", "type": "Float"}]}""", "$", "parameters without \"layers\"" },
        { """{"parameters": [{"name": "x", "type": "Double"}], "layers": [{"name": "L", "states": [{"name": "s"}]}]}""", "$.parameters[0].type", "expected one of Float, Int, Bool, Trigger" },
        { """{"parameters": [{"name": "x", "type": "Trigger", "default": true}], "layers": [{"name": "L", "states": [{"name": "s"}]}]}""", "$.parameters[0].default", "a trigger has no default" },
        { """{"parameters": [{"name": "x", "type": "Int"}, {"name": "x", "type": "Int"}], "layers": [{"name": "L", "states": [{"name": "s"}]}]}""", "$.parameters[1].name", "a second parameter named \"x\"" },
        { """{"layers": []}""", "$.layers", "expected at least one layer" },
        { """{"layers": [{"name": "L", "states": []}]}""", "$.layers[0].states", "expected at least one state" },
        { """{"layers": [{"name": "L", "weight": 2, "states": [{"name": "s"}]}]}""", "$.layers[0].weight", "expected a number from 0 to 1" },
        { """{"layers": [{"name": "L", "defaultState": "t", "states": [{"name": "s"}]}]}""", "$.layers[0].defaultState", "no state named \"t\" in this layer" },
        { """{"layers": [{"name": "L", "states": [{"name": "s"}, {"name": "s"}]}]}""", "$.layers[0].states[1].name", "a second state named \"s\"" },
        { """{"layers": [{"name": "L", "states": [{"name": "s", "clip": "walk"}]}]}""", "$.layers[0].states[0].clip", "no clip named \"walk\" in this file" },
        { """{"layers": [{"name": "L", "states": [{"name": "s", "transitions": [{"to": "u", "exitTime": 1}]}]}]}""", "$.layers[0].states[0].transitions[0].to", "no state named \"u\" in this layer" },
        { """{"layers": [{"name": "L", "states": [{"name": "s", "transitions": [{"to": "s"}]}]}]}""", "$.layers[0].states[0].transitions[0]", "needs an exit time" },
        { """{"parameters": [{"name": "on", "type": "Bool"}], "layers": [{"name": "L", "states": [{"name": "s", "transitions": [{"to": "s", "conditions": [{"parameter": "on", "mode": "Greater", "threshold": 1}]}]}]}]}""", "$.layers[0].states[0].transitions[0].conditions[0].mode", "the Bool parameter \"on\" cannot be tested with Greater; expected If or IfNot" },
        { """{"parameters": [{"name": "speed", "type": "Float"}], "layers": [{"name": "L", "states": [{"name": "s", "transitions": [{"to": "s", "conditions": [{"parameter": "sped", "mode": "Less", "threshold": 1}]}]}]}]}""", "$.layers[0].states[0].transitions[0].conditions[0].parameter", "no parameter named \"sped\" (did you mean \"speed\"?)" },
        { """{"parameters": [{"name": "speed", "type": "Float"}], "layers": [{"name": "L", "states": [{"name": "s", "transitions": [{"to": "s", "conditions": [{"parameter": "speed", "mode": "Less"}]}]}]}]}""", "$.layers[0].states[0].transitions[0].conditions[0]", "missing \"threshold\"" },
        { """{"layers": [{"name": "L", "states": [{"name": "s", "transitions": [{"to": "s", "exitTime": 1, "canTransitionToSelf": true}]}]}]}""", "$.layers[0].states[0].transitions[0].canTransitionToSelf", "unknown key \"canTransitionToSelf\" in a transition" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_animation_file_says_where_and_what_was_expected(string json, string place, string expected)
    {
        // The scene is the same for each row and correct in itself, so whatever is reported stems
        // from the animation file.
        using var levels = new Levels(
            ("anim/a.json", json),
            ("scenes/A.json", """{"objects": [{"name": "P", "components": [{"type": "Animator", "fields": {"controller": {"asset": "anim/a.json"}}}]}]}"""));
        // With the real sheet present, the misspelt tag is reported as a missing tag and not as a
        // missing file. The row about a missing sheet names another file, which is never added.
        levels.Content.CopyFromRepo("sprites/player.json");
        levels.Content.CopyFromRepo("sprites/player.png");

        var problems = levels.Problems("scenes/A.json");

        // The file and place must match exactly, but the text only needs to contain the expected
        // part, and further problems may be reported beside it.
        Assert.Contains(problems, p => p.File == "anim/a.json" && p.Place == place && p.Problem.Contains(expected, StringComparison.Ordinal));
        // A file that cannot be read also fails the reference to it, so the scene gets its own
        // entry at the field that asked for the controller.
        Assert.Contains(problems, p => p.File == "scenes/A.json" && p.Place == "$.objects[0].components[0].fields.controller.asset");
    }

    [Fact]
    public void A_clip_file_without_layers_is_not_a_controller_and_a_missing_clip_is_the_referrers_mistake()
    {
        // The animation file is valid as a set of clips; both mistakes lie in how the scene uses
        // it. One component wants a controller from it, the other a clip "poof" where the file has
        // only "puff".
        using var levels = new Levels(
            ("anim/fx.json", """{"clips": {"puff": {"length": 0.3}}}"""),
            ("scenes/A.json", """
                {"objects": [{"name": "P", "components": [
                  {"type": "Animator", "fields": {"controller": {"asset": "anim/fx.json"}}},
                  {"type": "ClipHolder", "fields": {"doorInClip": {"asset": "anim/fx.json", "name": "poof"}}}]}]}
                """));
        // Registered so that the reader knows the type and gets as far as its clip field.
        levels.Reader.Types.Register(typeof(ClipHolder));

        // Compared as whole strings, which fixes the form "file at place: problem" as well as the
        // wording.
        var problems = levels.Problems("scenes/A.json").Select(p => p.ToString()).ToList();

        // Missing layers are reported at the root of the animation file, since that is where they
        // would have to be added.
        Assert.Contains("anim/fx.json at $: this animation file has no \"layers\"; expected a controller's layers of states", problems);
        // A wrong clip name is reported in the scene instead, at the reference, because the
        // animation file itself needs no change.
        Assert.Contains("scenes/A.json at $.objects[0].components[1].fields.doorInClip.asset: \"anim/fx.json\" has no AnimationClip named \"poof\"", problems);
    }
}
