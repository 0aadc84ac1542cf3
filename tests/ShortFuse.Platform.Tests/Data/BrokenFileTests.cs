/*
 * Feeds broken scene files to the level loader and pins the file, place and wording of the
 * problems it reports. Each test builds its own Levels through Fixture, which puts the scene text
 * next to a fixed set of templates and a text file, then calls Problems on the scene and compares
 * the result. The first theory takes its rows from Cases and breaks one object inside an otherwise
 * good scene. The second breaks the outer shape of the file, and the last test puts several
 * mistakes in one scene to check that they are all listed and in which order.
 */
using ShortFuse.Platform.Data;

namespace ShortFuse.Platform.Tests.Data;

/// <summary>Broken scene files and the message each must give: the file, the place in it and what was expected.</summary>
public sealed class BrokenFileTests
{
    /// <summary>
    /// Inside this class the plain name File means this path and hides System.IO.File. It is both
    /// the path the scene is stored under and the file most rows expect to be blamed, so the two
    /// cannot drift apart.
    /// </summary>
    private const string File = "scenes/Broken.json";

    // Objects every broken scene can refer to, after the broken one at $.objects[0].
    private const string Others = """
        {"name": "Target", "components": [{"type": "Marker"}], "children": [{"name": "Child"}]},
        {"name": "Plain"},
        {"name": "Twin"}, {"name": "Twin"}
        """;

    /// <summary>
    /// Each row is broken object, blamed file, place, and a fragment of the message. Places start
    /// at $.objects[0] because the theory puts the broken object first in the list. A place goes as
    /// deep as the mistake: [1, "2"] for "point" is blamed at point[1], but a missing key is blamed
    /// on the object that lacks it. When a field is set twice, the second spelling is blamed, so
    /// "level" followed by "_level" gives ._level. The template prefabs/Broken.json has two rows,
    /// one for the mistake inside the template and one for the scene that uses it.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // what is wrong                                                  file             place                                     expected in the message
        { """{"name": "A", "components": [{"type": "Rigidbdy"}]}""", File, "$.objects[0].components[0].type", "unknown component type \"Rigidbdy\" (did you mean \"Rigidbody\"?); expected a component type of the game or the platform" },
        { """{"name": "A", "components": [{"type": "String"}]}""", File, "$.objects[0].components[0].type", "unknown component type \"String\"" },
        { """{"name": "A", "components": [{"type": "Collider"}]}""", File, "$.objects[0].components[0].type", "unknown component type \"Collider\"" },
        { """{"name": "A", "components": [{"type": "Transform"}]}""", File, "$.objects[0].components[0].type", "set \"position\", \"rotation\" and \"scale\" on the object" },
        { """{"name": "A", "components": [{"fields": {}}]}""", File, "$.objects[0].components[0]", "missing \"type\"" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"sped": 1}}]}""", File, "$.objects[0].components[0].fields.sped", "unknown field \"sped\" on Kinds (did you mean \"speed\"?); expected one of its stored fields: count, speed" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"level": 1, "_level": 2}}]}""", File, "$.objects[0].components[0].fields._level", "the field \"level\" is set twice" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"speed": 1, "speed": 2}}]}""", File, "$.objects[0].components[0].fields.speed", "the field \"speed\" is set twice" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"notStored": 1}}]}""", File, "$.objects[0].components[0].fields.notStored", "unknown field \"notStored\"" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"speed": "fast"}}]}""", File, "$.objects[0].components[0].fields.speed", "expected a number, found \"fast\"" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"speed": 1e300}}]}""", File, "$.objects[0].components[0].fields.speed", "expected a number" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"count": 1.5}}]}""", File, "$.objects[0].components[0].fields.count", "expected a whole number from -2147483648 to 2147483647, found 1.5" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"small": 256}}]}""", File, "$.objects[0].components[0].fields.small", "expected a whole number from 0 to 255, found 256" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"flag": 1}}]}""", File, "$.objects[0].components[0].fields.flag", "expected true or false, found 1" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"text": null}}]}""", File, "$.objects[0].components[0].fields.text", "expected text, found null" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"mood": "Hapy"}}]}""", File, "$.objects[0].components[0].fields.mood", "expected one of Calm, Angry, found \"Hapy\"" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"mood": 1}}]}""", File, "$.objects[0].components[0].fields.mood", "expected one of Calm, Angry, found 1" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"offset": [1]}}]}""", File, "$.objects[0].components[0].fields.offset", "expected [x, y], found a list of 1" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"point": [1, "2"]}}]}""", File, "$.objects[0].components[0].fields.point[1]", "expected a number, found \"2\"" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"tint": [2, 0, 0]}}]}""", File, "$.objects[0].components[0].fields.tint[0]", "expected a number from 0 to 1, found 2" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"tint": "#GG0000"}}]}""", File, "$.objects[0].components[0].fields.tint", "expected a colour as [r, g, b] or [r, g, b, a]" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"ground": ["Grund"]}}]}""", File, "$.objects[0].components[0].fields.ground[0]", "unknown layer \"Grund\" (did you mean \"Ground\"?); expected a layer of project.json" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"ground": "Ground"}}]}""", File, "$.objects[0].components[0].fields.ground", "expected a layer mask as a list of layer names" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"numbers": [1, "x"]}}]}""", File, "$.objects[0].components[0].fields.numbers[1]", "expected a whole number" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"span": {"mid": 1}}}]}""", File, "$.objects[0].components[0].fields.span.mid", "unknown field \"mid\" on Span2" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"other": "Target"}}]}""", File, "$.objects[0].components[0].fields.other", "expected a reference to an object as {\"ref\": \"Scene/Path\"}" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"other": {"ref": "Targt"}}}]}""", File, "$.objects[0].components[0].fields.other.ref", "no object at \"Targt\": there is no root object named \"Targt\" (did you mean \"Target\"?)" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"other": {"ref": "Target/Kid"}}}]}""", File, "$.objects[0].components[0].fields.other.ref", "no object at \"Target/Kid\": \"Target\" has no child named \"Kid\"" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"other": {"ref": "Twin"}}}]}""", File, "$.objects[0].components[0].fields.other.ref", "\"Twin\" names more than one object" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"marker": {"ref": "Plain"}}}]}""", File, "$.objects[0].components[0].fields.marker", "\"Plain\" has no Marker component" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"marker": {"ref": "Target", "component": "Kinds"}}}]}""", File, "$.objects[0].components[0].fields.marker.component", "expected a component that is a Marker, found \"Kinds\"" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"other": {"ref": "Target", "comp": "Marker"}}}]}""", File, "$.objects[0].components[0].fields.other.comp", "unknown key \"comp\" in a reference" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"asset": {"asset": "data/none.txt"}}}]}""", File, "$.objects[0].components[0].fields.asset.asset", "the file \"data/none.txt\" does not exist" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"asset": {"asset": "../../etc/passwd"}}}]}""", File, "$.objects[0].components[0].fields.asset.asset", "is refused: a content path must not contain \"..\" parts" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"asset": "data/words.txt"}}]}""", File, "$.objects[0].components[0].fields.asset", "expected a TextAsset as {\"asset\": \"folder/file\"}" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"assetPart": {"asset": "data/words.txt", "name": "zz"}}}]}""", File, "$.objects[0].components[0].fields.assetPart.asset", "\"data/words.txt\" has no TextAsset named \"zz\"" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"template": {"prefab": "prefabs/None.json"}}}]}""", File, "$.objects[0].components[0].fields.template.prefab", "the file \"prefabs/None.json\" does not exist" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"onClick": [{"target": "Target", "component": "Marker", "method": "Hitt"}]}}]}""", File, "$.objects[0].components[0].fields.onClick[0].method", "has no public method Hitt returning nothing with no parameters (did you mean \"Hit\"?)" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"onClick": [{"target": "Target", "component": "Marker", "method": "StopAllRoutines"}]}}]}""", File, "$.objects[0].components[0].fields.onClick[0].method", "StopAllRoutines is a helper every component has, not an operation of Marker" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"onClick": [{"target": "Target", "component": "Marker", "method": "Hit", "arg": 1}]}}]}""", File, "$.objects[0].components[0].fields.onClick[0].method", "Marker has no public method Hit returning nothing with one Single parameter" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"onClick": [{"target": "Target", "component": "Marker", "method": "HitBy", "arg": "x"}]}}]}""", File, "$.objects[0].components[0].fields.onClick[0].arg", "Marker.HitBy takes a whole number, found \"x\"" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"onClick": [{"target": "Target", "component": "Marker", "method": "HitBy", "arg": 1.5}]}}]}""", File, "$.objects[0].components[0].fields.onClick[0].arg", "expected a whole number from -2147483648 to 2147483647, found 1.5" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"onClick": [{"target": "Target", "component": "Marker", "method": "Twice", "arg": [1]}]}}]}""", File, "$.objects[0].components[0].fields.onClick[0].arg", "expected a listener argument: true or false, a number or text" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"onClick": [{"target": "Plain", "component": "Marker", "method": "Hit"}]}}]}""", File, "$.objects[0].components[0].fields.onClick[0].component", "\"Plain\" has no Marker component" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"onClick": [{"target": "Nobody", "component": "Marker", "method": "Hit"}]}}]}""", File, "$.objects[0].components[0].fields.onClick[0].target", "no object at \"Nobody\"" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"onClick": [{"target": "Target", "component": "Marker"}]}}]}""", File, "$.objects[0].components[0].fields.onClick[0]", "missing \"method\"" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"onClick": {"target": "Target"}}}]}""", File, "$.objects[0].components[0].fields.onClick", "expected a list of listeners" },
        { """{"name": "A", "components": [{"type": "Kinds", "fields": {"onValue": [{"target": "Target", "component": "Marker", "method": "Say"}]}}]}""", File, "$.objects[0].components[0].fields.onValue[0].method", "has no public method Say returning nothing with no parameters or one Single parameter" },
        { """{"name": "A", "components": [{"type": "Marker", "fields": {"onHit": null}}]}""", File, "$.objects[0].components[0].fields.onHit", "level data cannot set a value of type Action" },
        { """{"name": "A", "postion": [1, 2]}""", File, "$.objects[0].postion", "unknown key \"postion\" in an object (did you mean \"position\"?)" },
        { """{"name": "A", "name": "B"}""", File, "$.objects[0].name", "the key \"name\" appears twice" },
        { """{"tag": "Player"}""", File, "$.objects[0]", "missing \"name\"" },
        { """{"name": ""}""", File, "$.objects[0].name", "expected a name (non-empty text), found \"\"" },
        { """{"name": "Left/Right"}""", File, "$.objects[0].name", "expected an object name without '/'" },
        { """{"name": "A", "tag": "Boss"}""", File, "$.objects[0].tag", "unknown tag \"Boss\"; expected a tag of project.json: Untagged, Player, Bomb, MainCamera" },
        { """{"name": "A", "layer": "Water"}""", File, "$.objects[0].layer", "unknown layer \"Water\"" },
        { """{"name": "A", "active": "no"}""", File, "$.objects[0].active", "expected true or false" },
        { """{"name": "A", "rotation": [0, 180]}""", File, "$.objects[0].rotation", "expected Euler angles in degrees [x, y, z]" },
        { """{"name": "A", "children": {"name": "B"}}""", File, "$.objects[0].children", "expected a list of objects, found an object" },
        { """["not an object"]""", File, "$.objects[0]", "expected an object (a JSON object), found a list of 1" },
        { """{"prefab": "prefabs/None.json"}""", File, "$.objects[0].prefab", "the file \"prefabs/None.json\" does not exist" },
        { """{"prefab": "/etc/passwd"}""", File, "$.objects[0].prefab", "is refused: a content path is relative to the content folder, not absolute" },
        { """{"prefab": "prefabs/Thing.json", "overrides": [{"path": "Nope", "component": "Marker", "fields": {}}]}""", File, "$.objects[0].overrides[0].path", "no object at \"Nope\": \"Thing\" has no child named \"Nope\"" },
        { """{"prefab": "prefabs/Thing.json", "overrides": [{"component": "Kinds", "fields": {}}]}""", File, "$.objects[0].overrides[0].component", "\"Thing\" has no Kinds component to override" },
        { """{"prefab": "prefabs/Thing.json", "overrides": [{"component": "Marker", "fields": {"hits": "many"}}]}""", File, "$.objects[0].overrides[0].fields.hits", "expected a whole number" },
        { """{"prefab": "prefabs/Thing.json", "overrides": [{"fields": {"hits": 1}}]}""", File, "$.objects[0].overrides[0]", "missing \"component\"" },
        { """{"prefab": "prefabs/Thing.json", "colour": 1}""", File, "$.objects[0].colour", "unknown key \"colour\" in a template instance" },
        { """{"prefab": "prefabs/Broken.json"}""", "prefabs/Broken.json", "$.root.components[0].fields.hits", "expected a whole number" },
        { """{"prefab": "prefabs/Broken.json"}""", File, "$.objects[0].prefab", "cannot use the template \"prefabs/Broken.json\": it has mistakes" },
        { """{"prefab": "prefabs/NoRoot.json"}""", "prefabs/NoRoot.json", "$", "missing \"root\"" },
        { """{"prefab": "prefabs/BadJson.json"}""", "prefabs/BadJson.json", "line 1, position 10", "this is not valid JSON" },
    };

    /// <summary>
    /// The columns of Cases are matched to the parameters by position. All four are strings, so a
    /// row with two columns swapped still compiles and shows up only as a failing test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_scene_says_where_and_what_was_expected(string brokenObject, string file, string place, string expected)
    {
        // With two dollar signs only double braces are filled in, so the single braces stay as
        // JSON. The broken object becomes index 0 and Others fills indexes 1 to 4: Target, Plain
        // and the two Twins. Because they come later in the list, a reference from the broken
        // object points forward in the file. The row must be one complete JSON value, since the
        // comma after it is written here.
        using var levels = Fixture(File, $$"""{"objects": [{{brokenObject}}, {{Others}}]}""");

        // Mistakes come back as a list and are not thrown. One broken object can give more than
        // one: using prefabs/Broken.json yields a problem in the template and another at
        // $.objects[0].prefab.
        var problems = levels.Problems(File);

        // One single problem must match in all three respects, so a right place with another
        // problem's wording does not pass. File and place are compared whole, the message only by
        // a case-sensitive fragment. Further problems in the list are allowed here; the two other
        // tests are the ones that forbid extras.
        Assert.Contains(problems, p => p.File == file && p.Place == place && p.Problem.Contains(expected, StringComparison.Ordinal));
        // The exception built from the same list must show each problem's location in its text,
        // for example "scenes/Broken.json at $.objects[0].name: ". The fragment ends before the
        // wording, which the check above has covered.
        Assert.Contains($"{file} at {place}: ", new ContentLoadException(problems).Message);
    }

    /// <summary>
    /// Here the text is the whole file, so places start at the root. The first row is 13 characters
    /// long and breaks off inside the list; positions count from 1, so the fault is at 14, just
    /// past the end. The third row has an empty but valid object list, which leaves the unknown key
    /// "lights" as the only mistake.
    /// </summary>
    [Theory]
    [InlineData("{\"objects\": [", "line 1, position 14", "this is not valid JSON")]
    [InlineData("[]", "$", "expected a scene (a JSON object), found a list of 0")]
    [InlineData("{\"objects\": [], \"lights\": []}", "$.lights", "unknown key \"lights\" in a scene; expected one of: objects")]
    [InlineData("{\"objects\": {}}", "$.objects", "expected a list of objects, found an object")]
    public void A_scene_file_of_the_wrong_shape_says_so(string text, string place, string expected)
    {
        // The text goes in as it stands, without Others, because the outer shape itself is under
        // test.
        using var levels = Fixture(File, text);

        // Exactly one problem is allowed, so a wrong outer shape must not set off follow-up
        // messages: "[]" is reported as a list and not also as lacking "objects". It shows too
        // that the broken templates Fixture adds are not reported unless a scene uses them.
        var problem = Assert.Single(levels.Problems(File));

        // Comparing the pair in one assert shows both file and place when either is wrong.
        Assert.Equal((File, place), (problem.File, problem.Place));
        Assert.Contains(expected, problem.Problem);
    }

    /// <summary>
    /// The expected order has two runs, each in file order. First come the mistakes in objects,
    /// component types and templates for the entire scene, then those in component field values.
    /// That is why the fields of objects[0] are listed after the template of objects[2].
    /// </summary>
    [Fact]
    public void Every_mistake_of_a_file_is_reported_at_once_in_file_order()
    {
        // Six mistakes in three objects, placed so that one must not hide another. The unknown
        // layer on A must not stop its fields from being checked, and the unknown component on B
        // must not stop its child C from being read.
        using var levels = Fixture(File, """
            {"objects": [
              {"name": "A", "layer": "Water", "components": [{"type": "Kinds", "fields": {"speed": "fast", "other": {"ref": "Nobody"}}}]},
              {"name": "B", "components": [{"type": "Nope"}], "children": [{"name": "C", "tag": "Boss"}]},
              {"prefab": "prefabs/None.json"}
            ]}
            """);

        // Select runs only when the assert walks the sequence, which is still before levels is
        // disposed at the end of the method. Wording is left out because the rows of Cases cover
        // it.
        var places = levels.Problems(File).Select(p => p.Place);

        // The whole sequence is compared, so a missing, extra or reordered problem fails the test.
        // A change to the order in which the loader checks things has to be reflected here.
        Assert.Equal(new[]
        {
            "$.objects[0].layer",
            "$.objects[1].components[0].type",
            "$.objects[1].children[0].tag",
            "$.objects[2].prefab",
            "$.objects[0].components[0].fields.speed",
            "$.objects[0].components[0].fields.other.ref",
        }, places);
    }

    /// <summary>
    /// Stores the given scene with the files the rows refer to; the caller disposes the result.
    /// Thing is a good template with a Marker and no Kinds, which the override rows rely on. Broken
    /// has text where "hits" needs a whole number, NoRoot is valid JSON without "root", and BadJson
    /// fails at the closing brace, its tenth character. The text file holds only the entry "a", so
    /// asking it for "zz" fails on the name and not on a missing file. A path passed in should
    /// differ from these five.
    /// </summary>
    private static Levels Fixture(string path, string text) => new(
        (path, text),
        ("prefabs/Thing.json", """{"root": {"name": "Thing", "components": [{"type": "Marker"}]}}"""),
        ("prefabs/Broken.json", """{"root": {"name": "Broken", "components": [{"type": "Marker", "fields": {"hits": "x"}}]}}"""),
        ("prefabs/NoRoot.json", """{"name": "NoRoot"}"""),
        ("prefabs/BadJson.json", """{"root": }"""),
        ("data/words.txt", "a=1"));
}
