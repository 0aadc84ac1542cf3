/*
 * Checks which parts of a running game StateHash covers. Each case builds a small game through
 * Stage, takes its hash, makes one change picked by name and hashes again. The nested types exist
 * to offer one field of each kind that the hash treats differently.
 */
using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Diagnostics;
using ShortFuse.Platform.Physics;
using ShortFuse.Platform.Tests.Core;

namespace ShortFuse.Platform.Tests.Diagnostics;

public sealed class StateHashTests
{
    public enum Mood
    {
        Calm,
        Angry,
    }

    /// <summary>
    /// This type and the two derived from it have no fields, so the hash can tell them apart only
    /// by their type.
    /// </summary>
    public class State
    {
    }

    public sealed class Patrol : State
    {
    }

    public sealed class Chase : State
    {
    }

    /// <summary>A component the hash has never heard of: its fields are found on their own.</summary>
    public sealed class Fuse : Component
    {
        public float left = 3f;
        public Mood mood;
        public string label = "bomb";
        public SceneObject? target;

        /// <summary>
        /// The attribute makes this private field count as stored, so Relight must change the hash.
        /// </summary>
        [Serialized]
        private int _relights;

        /// <summary>
        /// A private field without the attribute stays out of the hash, so Touch must leave it as
        /// it was.
        /// </summary>
        private int _notStored;

        /// <summary>
        /// Private and without the attribute as well, yet the type of the object it holds counts:
        /// Patrol to Chase changes the hash, while one new Patrol in place of another does not.
        /// </summary>
        private State _state = new Patrol();

        public void StartChase() => _state = new Chase();

        public void StayOnPatrol() => _state = new Patrol();

        public void Relight() => _relights++;

        public void Touch() => _notStored++;
    }

    /// <summary>
    /// The text picks the change in the switch below and the flag says whether the hash must
    /// differ. The "nothing" row matches no case there and shows that hashing twice gives the same
    /// value.
    /// </summary>
    [Theory]
    [InlineData("nothing", false)]
    [InlineData("a public float", true)]
    [InlineData("a public enum", true)]
    [InlineData("a public string", true)]
    [InlineData("a stored private field", true)]
    [InlineData("a private field that is not stored", false)]
    [InlineData("a reference", false)]
    [InlineData("a private state object of another kind", true)]
    [InlineData("a private state object of the same kind", false)]
    [InlineData("an active flag", true)]
    [InlineData("a position", true)]
    [InlineData("a scale", true)]
    [InlineData("a velocity", true)]
    [InlineData("an enabled flag", true)]
    [InlineData("a preference", true)]
    [InlineData("the seed", true)]
    public void The_hash_changes_with_the_state_it_covers_and_only_with_it(string change, bool changes)
    {
        var (game, obj) = Stage();
        ulong before = StateHash.Of(game.Engine);
        // A second game built in the same way must hash alike, or a hash could not be compared
        // between runs.
        Assert.Equal(before, StateHash.Of(Stage().Game.Engine));
        var fuse = obj.GetComponent<Fuse>()!;

        switch (change)
        {
            case "a public float": fuse.left = 2.5f; break;
            case "a public enum": fuse.mood = Mood.Angry; break;
            case "a public string": fuse.label = "dud"; break;
            case "a stored private field": fuse.Relight(); break;
            case "a private field that is not stored": fuse.Touch(); break;
            case "a reference": fuse.target = obj; break;
            case "a private state object of another kind": fuse.StartChase(); break;
            case "a private state object of the same kind": fuse.StayOnPatrol(); break;
            case "an active flag": obj.SetActive(false); break;
            case "a position": obj.Transform.LocalPosition = new Vector3(1e-3f, 0, 0); break;
            case "a scale": obj.Transform.LocalScale = new Vector3(-1, 1, 1); break;
            case "a velocity": obj.GetComponent<Rigidbody>()!.velocity = new Vector2(0, 1); break;
            case "an enabled flag": fuse.enabled = false; break;
            case "a preference": game.Engine.Prefs.SetInt("level", 2); break;
            case "the seed": game.Engine.Random.Reset(2); break;
        }

        // Tests both directions at once: a covered change that goes unnoticed fails, and so does a
        // hash that moves for something it should leave out.
        Assert.Equal(changes, StateHash.Of(game.Engine) != before);
    }

    private static (TestGame Game, SceneObject Obj) Stage()
    {
        // The scene callback fills this in when the level is built, so it can be used only after
        // the game has started.
        SceneObject? made = null;
        var game = TestGame.Create("Level", (_, scene) =>
        {
            made = scene.CreateObject("Bomb");
            made.AddComponent<Rigidbody>();
            made.AddComponent<Fuse>();
        });
        Assert.True(game.Engine.Start(0));
        // Two steps are run so that the hash is taken from a game under way, not from one just
        // loaded.
        game.Engine.Step(2);
        return (game, made!);
    }
}
