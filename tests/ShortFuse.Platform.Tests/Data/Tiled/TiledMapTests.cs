/*
 * Loads Tiled maps through the engine and checks the scenes, tiles and error reports that come
 * out. Each test builds its own content folder with TiledMaps.Content and disposes it at the end.
 * The good map is held against a hand-written scene through TiledMaps.Describe. The bad maps are
 * made by replacing a piece of text in TiledMaps.Map, so these tests depend on the exact wording
 * and spacing of that constant: change it there and the search strings here must follow.
 */
using System.IO.Compression;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;
using ShortFuse.Platform.Rendering;

namespace ShortFuse.Platform.Tests.Data.Tiled;

public sealed class TiledMapTests
{
    /// <summary>
    /// Compares the two scenes as text first, then checks single values by hand, because two scenes
    /// that are wrong in the same way would still describe alike.
    /// </summary>
    [Fact]
    public void A_map_loads_into_the_same_objects_fields_and_colliders_as_its_scene_twin()
    {
        // The map and the scene file get separate content and are started separately, so neither
        // scene can pick up objects of the other.
        using var fromMap = TiledMaps.Content();
        using var fromJson = TiledMaps.Content();

        var map = fromMap.Start("maps/Twin.tmj");
        var twin = fromJson.Start("scenes/Twin.json");

        Assert.Equal(TiledMaps.Describe(twin), TiledMaps.Describe(map));
        var ground = fromMap.Find(map, "Ground");
        // Six tiles are two walls in the top row plus four ground tiles in the bottom row. Layer 2
        // is the index of "Ground", which the map gives by name in the tile layer's "layer"
        // property.
        Assert.Equal((6, 2), (ground.GetComponent<Tilemap>()!.tileCount, ground.Layer));
        Assert.NotEmpty(ground.GetComponent<TilemapCollider>()!.boxes);
        var walker = fromMap.Find(map, "Walker A").GetComponent<Kinds>()!;
        // The map's "anchor" property holds object id 2, which is Post, and the field must end up
        // holding the transform of that very object.
        Assert.Same(fromMap.Find(map, "Post").Transform, walker.anchor);
        // The plain name "speed" reaches Kinds, while "Marker.hits" names its component before the
        // dot; both land on the same copied object.
        Assert.Equal((2.5f, 3), (walker.speed, walker.sceneObject.GetComponent<Marker>()!.hits));
        // This reference comes from a string property whose text is itself JSON, {"ref": "Main
        // Camera"}, and it points at an object that the base scene brought in.
        Assert.Same(fromMap.Find(map, "Main Camera"), walker.other);
        // The point that places the guard's spot is that child, not an object of its own.
        var guard = fromMap.Find(map, "Guard East/Guard 1").GetComponent<Kinds>()!;
        Assert.Same(fromMap.Find(map, "Guard East/Spot").Transform, guard.anchor);
        // The point lies at pixel (112, 80): x is 112 / 32 - 2 = 1.5, and y is (96 - 80) / 32 - 1
        // = -0.5, since Tiled counts y downwards from the top of the 96 pixel high map.
        Assert.Equal((1.5f, -0.5f), (guard.anchor!.Position.X, guard.anchor.Position.Y));
        // The five roots are Main Camera from the base scene, Ground, Walker A, Post and Guard
        // East. A sixth would mean that the Spot point had become an object too.
        Assert.Equal(5, map.RootCount);
    }

    [Theory]
    [InlineData("csv", "")]
    [InlineData("base64", "")]
    [InlineData("base64", "zlib")]
    [InlineData("base64", "gzip")]
    public void Every_layer_encoding_Tiled_saves_gives_the_same_tiles(string encoding, string compression)
    {
        // Ids run row by row from the top, four to a row, and 0 is an empty cell.
        uint[] gids = { 10, 0, 0, 10, 0, 0, 0, 0, 1, 1, 1, 1 };
        var csv = "[10, 0, 0, 10,\n                    0, 0, 0, 0,\n                    1, 1, 1, 1]";
        // The base64 form closes the data string and adds the encoding and compression keys behind
        // it, so that one value can stand where the array of numbers stood.
        var data = encoding == "csv" ? csv : $"\"{Convert.ToBase64String(Pack(gids, compression))}\", \"encoding\": \"base64\", \"compression\": \"{compression}\"";
        using var levels = TiledMaps.Content(("maps/Encoded.tmj", TiledMaps.Map.Replace(csv, data)));

        var scene = levels.Start("maps/Encoded.tmj");

        var tiles = levels.Store.Load<SpriteSheet>("sprites/tiles.json");
        var map = levels.Find(scene, "Ground").GetComponent<Tilemap>()!;
        Assert.Equal(6, map.tileCount);
        // The tile set starts at id 1, so id 10 is its tile 9, the wall, and id 1 is its tile 0,
        // the ground. The first data row is the top one: with origin (-2, -1) and three rows it
        // lies at y = 1, and the last row at y = -1.
        Assert.Same(tiles.FindFrame("tiles wall"), map.GetTile(-2, 1));
        Assert.Same(tiles.FindFrame("tiles ground_top"), map.GetTile(1, -1));
    }

    private static byte[] Pack(uint[] gids, string compression)
    {
        // Each id becomes four bytes in the byte order of the machine, so twelve ids give 48
        // bytes. Tiled's layer data is little-endian, which matches on little-endian machines.
        var raw = gids.SelectMany(BitConverter.GetBytes).ToArray();
        if (compression.Length == 0)
        {
            return raw;
        }
        using var output = new MemoryStream();
        // The packer has to be disposed before the output is read, because the last compressed
        // block and the checksum are written only when it closes.
        using (Stream packer = compression == "zlib" ? new ZLibStream(output, CompressionLevel.Optimal) : new GZipStream(output, CompressionLevel.Optimal))
        {
            packer.Write(raw);
        }
        // ToArray still works although disposing the packer has closed the memory stream as well.
        return output.ToArray();
    }

    /// <summary>
    /// Each case gives the text to replace, its replacement, then the file, the JSON path and a
    /// part of the message to expect. Indexes in the path count from zero:
    /// layers[1].objects[2].properties[1] is the Things layer, Guard East, its "Guard/name". The id
    /// 2147483649 is 2^31 + 1, tile 1 with Tiled's horizontal flip bit set. In the last case the
    /// map itself is sound and its base scene is broken, so the report must name the scene file.
    /// </summary>
    [Theory]
    [InlineData("\"source\": \"../sprites/tiles.tsj\"", "\"source\": \"../sprites/rocks.tsj\"",
        "maps/Bad.tmj", "$.tilesets[0].source", "the file \"sprites/rocks.tsj\" does not exist")]
    [InlineData("\"source\": \"../sprites/tiles.tsj\"", "\"source\": \"../../outside.tsj\"",
        "maps/Bad.tmj", "$.tilesets[0].source", "leaves content/")]
    [InlineData("\"value\": \"../scenes/Base.json\"", "\"value\": \"../../../etc/passwd.json\"",
        "maps/Bad.tmj", "$.properties[0].value", "leaves content/")]
    [InlineData("\"type\": \"Walker\"", "\"type\": \"Walkr\"",
        "maps/Bad.tmj", "$.layers[1].objects[0].type", "unknown class \"Walkr\" (did you mean \"Walker\"?)")]
    [InlineData("{\"name\": \"speed\", \"type\": \"float\", \"value\": 2.5}", "{\"name\": \"speed\", \"type\": \"string\", \"value\": \"fast\"}",
        "maps/Bad.tmj", "$.layers[1].objects[0].properties[0].value", "expected a number, found \"fast\"")]
    [InlineData("{\"name\": \"speed\", \"type\": \"float\", \"value\": 2.5}", "{\"name\": \"speed\", \"type\": \"int\", \"value\": \"2\"}",
        "maps/Bad.tmj", "$.layers[1].objects[0].properties[0].value", "expected a whole number, as Tiled writes an int property")]
    [InlineData("{\"name\": \"speed\", \"type\": \"float\", \"value\": 2.5}", "{\"name\": \"sped\", \"type\": \"float\", \"value\": 2.5}",
        "maps/Bad.tmj", "$.layers[1].objects[0].properties[0].value", "no component of the template \"Walker\" has a field \"sped\" (did you mean \"speed\"?)")]
    [InlineData("{\"name\": \"Marker.hits\"", "{\"name\": \"Kinds.speed\"",
        "maps/Bad.tmj", "$.layers[1].objects[0].properties[2].value", "\"Kinds.speed\" sets the field that \"speed\" sets already")]
    [InlineData("\"type\": \"object\", \"value\": 2", "\"type\": \"object\", \"value\": 9",
        "maps/Bad.tmj", "$.layers[1].objects[0].properties[1].value", "points at object 9, which is not in this map")]
    [InlineData("\"Spot/position\", \"type\": \"object\", \"value\": 4", "\"Spot/position\", \"type\": \"object\", \"value\": 1",
        "maps/Bad.tmj", "$.layers[1].objects[2].properties[2].value", "points at object 1, which has a class; expected a point without class to put \"Spot\" at")]
    [InlineData("\"Spot/position\", \"type\": \"object\"", "\"Spot/position\", \"type\": \"int\"",
        "maps/Bad.tmj", "$.layers[1].objects[2].properties[2].value", "expected a point of the map to put the object at (object) for \"Spot/position\"")]
    [InlineData("\"Guard/name\"", "\"Gaurd/name\"",
        "maps/Bad.tmj", "$.layers[1].objects[2].properties[1].value", "\"Gaurd/name\": no object at \"Gaurd\": \"Guard East\" has no child named \"Gaurd\" (did you mean \"Guard\"?)")]
    [InlineData("\"infinite\": false", "\"infinite\": true",
        "maps/Bad.tmj", "$.infinite", "infinite maps are not read")]
    [InlineData("1, 1, 1, 1]", "1, 1, 1, 2147483649]",
        "maps/Bad.tmj", "$.layers[0].data (column 3, row 2)", "tile 1 is flipped or rotated")]
    [InlineData("1, 1, 1, 1]", "1, 1, 1, 99]",
        "maps/Bad.tmj", "$.layers[0].data (column 3, row 2)", "tile id 99 is in none of the map's tile sets")]
    [InlineData("{\"firstgid\": 1, \"source\": \"../sprites/tiles.tsj\"}",
        "{\"firstgid\": 1, \"image\": \"../sprites/tiles.png\", \"tilewidth\": 32, \"tileheight\": 32, \"margin\": 1, \"spacing\": 2, \"columns\": 3, \"tilecount\": 12, \"properties\": [{\"name\": \"sheet\", \"type\": \"file\", \"value\": \"../sprites/tiles.json\"}]}",
        "maps/Bad.tmj", "$.layers[0].data (column 0, row 0)", "tile 9 of \"maps/Bad.tmj\" is no frame of its sprite sheet")]
    [InlineData("\"orientation\": \"orthogonal\"", "\"orientation\": \"isometric\"",
        "maps/Bad.tmj", "$.orientation", "only orthogonal maps are read")]
    [InlineData("\"value\": \"../scenes/Base.json\"", "\"value\": \"../scenes/Broken.json\"",
        "scenes/Broken.json", "$.objects[0].components[0].type", "unknown component type")]
    public void A_bad_map_says_what_is_wrong_and_where_and_loads_nothing(string good, string bad, string file, string place, string problem)
    {
        // Replace returns the text unchanged when it finds no match, so without this check a case
        // whose search text had gone stale would load a good map.
        Assert.Contains(good, TiledMaps.Map);
        using var levels = TiledMaps.Content(
            ("maps/Bad.tmj", TiledMaps.Map.Replace(good, bad)),
            ("scenes/Broken.json", """{"objects": [{"name": "X", "components": [{"type": "Nope"}]}]}"""));
        // Index 0 is the good scene to fall back on and index 1 the broken map, which is the order
        // the Start and LoadScene calls below count on.
        levels.Engine.Scenes.SetBuildList(new[]
        {
            new SceneEntry("Twin", new JsonSceneSource(levels.Reader, "maps/Twin.tmj")),
            new SceneEntry("Bad", new JsonSceneSource(levels.Reader, "maps/Bad.tmj")),
        });
        Assert.True(levels.Engine.Start(0));
        var goodScene = levels.Engine.Scenes.ActiveScene;
        ContentException? failure = null;
        levels.Engine.Scenes.LoadFailed += (_, e) => failure = e;

        levels.Engine.Scenes.LoadScene(1);
        levels.Engine.Frame(0.02f);

        // A failed load must leave the running scene in place as the same instance, not as a
        // reloaded copy.
        Assert.Same(goodScene, levels.Engine.Scenes.ActiveScene);
        Assert.NotNull(failure);
        var problems = ContentLoadException.ProblemsOf(failure);
        // File and place must match exactly but the message only in part, and further problems in
        // the same report do not fail the case.
        Assert.Contains(problems, p => p.File == file && p.Place == place && p.Problem.Contains(problem, StringComparison.Ordinal));
        // The count is unchanged, so no object of the bad map has slipped into the running scene.
        Assert.Equal(5, goodScene.RootCount);
    }

    [Fact]
    public void The_content_check_reads_listed_maps_and_maps_not_listed_yet()
    {
        // Twin.tmj is listed in project.json and Draft.tmj is not, so the draft can be reported
        // only if the check also looks for maps on its own.
        using var levels = TiledMaps.Content(
            ("project.json", """{"scenes": ["maps/Twin.tmj"], "tags": ["Untagged"], "layers": ["Default", "IgnoreRaycast", "Ground"]}"""),
            ("maps/Draft.tmj", TiledMaps.Map.Replace("\"type\": \"Walker\"", "\"type\": \"Runner\"")));

        var problems = ContentValidator.Validate(levels.Reader).Select(p => p.ToString()).ToList();

        // The whole list is compared, so a problem in Twin.tmj, the scenes or the templates fails
        // the test as well. The classes on offer are the file names under prefabs/, which is why
        // Guard appears although the root object in that file is called "Guard Post".
        Assert.Equal(new[] { "maps/Draft.tmj at $.layers[1].objects[0].type: unknown class \"Runner\": no template of that name under prefabs/; expected one of: Guard, Walker" }, problems);
    }
}
