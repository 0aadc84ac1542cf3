/*
 * Converts a JSON value into a boxed value of a requested simple type. Handles and TryRead belong
 * together: TryRead takes any type it does not recognise for a LayerMask, so it should only be
 * given types that Handles accepts. Plain numbers, text and vectors are parsed by Scalars, while
 * enums, colours and layer masks have their own readers here. Mistakes go to the context's report
 * under their JSON path and give false; the value may then be partial or a default, so it counts
 * only when the result is true.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Platform.Data;

/// <summary>Numbers, flags, text, enums by name, vectors, rotations, colours and layer masks.</summary>
internal static class BasicValues
{
    /// <summary>
    /// Decides both which integer types are handled and which range each accepts. The bounds are
    /// held as long, which cannot express the full range of ulong, and that type is not in the
    /// table.
    /// </summary>
    private static readonly Dictionary<Type, (long Min, long Max)> Integers = new()
    {
        [typeof(sbyte)] = (sbyte.MinValue, sbyte.MaxValue),
        [typeof(byte)] = (byte.MinValue, byte.MaxValue),
        [typeof(short)] = (short.MinValue, short.MaxValue),
        [typeof(ushort)] = (ushort.MinValue, ushort.MaxValue),
        [typeof(int)] = (int.MinValue, int.MaxValue),
        [typeof(uint)] = (uint.MinValue, uint.MaxValue),
        [typeof(long)] = (long.MinValue, long.MaxValue),
    };

    public static bool Handles(Type type) =>
        Integers.ContainsKey(type) || type.IsEnum
        || type == typeof(float) || type == typeof(double) || type == typeof(bool) || type == typeof(string)
        || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)
        || type == typeof(Color) || type == typeof(LayerMask);

    public static bool TryRead(ValueContext context, Type type, JsonElement json, string place, out object? value)
    {
        var report = context.FileReport;
        value = null;
        bool ok;
        if (Integers.TryGetValue(type, out var range))
        {
            ok = Scalars.TryInteger(report, json, place, range.Min, range.Max, out var whole);
            // Changes the long into the exact type asked for, since a boxed long cannot be unboxed
            // as a byte. The range check comes first, so the conversion cannot overflow: for byte,
            // 200 is converted and 300 is refused.
            value = ok ? Convert.ChangeType(whole, type, CultureInfo.InvariantCulture) : null;
            return ok;
        }
        if (type.IsEnum)
        {
            return TryEnum(report, type, json, place, out value);
        }
        switch (type)
        {
            case var t when t == typeof(float):
                ok = Scalars.TryFloat(report, json, place, out var f);
                value = f;
                return ok;
            case var t when t == typeof(double):
                ok = Scalars.TryDouble(report, json, place, double.MinValue, double.MaxValue, out var d);
                value = d;
                return ok;
            case var t when t == typeof(bool):
                ok = Scalars.TryBool(report, json, place, out var b);
                value = b;
                return ok;
            case var t when t == typeof(string):
                ok = Scalars.TryString(report, json, place, out var s);
                value = s;
                return ok;
            case var t when t == typeof(Vector2):
                ok = Scalars.TryVector2(report, json, place, out var v2);
                value = v2;
                return ok;
            case var t when t == typeof(Vector3):
                ok = Scalars.TryVector3(report, json, place, out var v3);
                value = v3;
                return ok;
            case var t when t == typeof(Vector4):
                ok = Scalars.TryNumbers(report, json, place, 4, 4, "[x, y, z, w]", out var v4);
                value = v4;
                return ok;
            case var t when t == typeof(Quaternion):
                // The file holds three angles, and the quaternion is computed from them.
                ok = Scalars.TryNumbers(report, json, place, 3, 3, "Euler angles in degrees [x, y, z]", out var e);
                value = Rotations.FromEuler(e.X, e.Y, e.Z);
                return ok;
            case var t when t == typeof(Color):
                ok = TryColor(report, json, place, out var c);
                value = c;
                return ok;
            // LayerMask is the only type accepted by Handles that gets this far. It needs the
            // project settings to turn layer names into numbers.
            default:
                ok = TryLayerMask(report, context.Settings, json, place, out var mask);
                value = mask;
                return ok;
        }
    }

    /// <summary>
    /// Accepts one exact member name or, for a [Flags] enum, also a list of them. Each list element
    /// goes through this same method and the values are combined with OR, so members worth 1 and 4
    /// give 5 and an empty list gives 0.
    /// </summary>
    private static bool TryEnum(FileReport report, Type type, JsonElement json, string place, out object? value)
    {
        value = null;
        var names = Enum.GetNames(type);
        var expected = $"one of {string.Join(", ", names)}";
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (flags && json.ValueKind == JsonValueKind.Array)
        {
            ulong bits = 0;
            bool ok = true;
            int i = 0;
            foreach (var item in json.EnumerateArray())
            {
                if (TryEnum(report, type, item, JsonText.Index(place, i++), out var one))
                {
                    bits |= Convert.ToUInt64(one, CultureInfo.InvariantCulture);
                }
                else
                {
                    // The loop goes on after a bad name, so that the remaining ones are checked
                    // too.
                    ok = false;
                }
            }
            value = Enum.ToObject(type, bits);
            return ok;
        }
        if (json.ValueKind != JsonValueKind.String)
        {
            report.Add(place, $"expected {(flags ? "a name or a list of names, each " : "")}{expected}, {JsonText.Found(json)}");
            return false;
        }
        var name = json.GetString()!;
        // Only exact names: Enum.Parse would also take numbers and comma lists.
        if (Array.IndexOf(names, name) < 0)
        {
            report.Add(place, $"expected {expected}, {JsonText.Found(json)}{Suggest.DidYouMean(name, names)}");
            return false;
        }
        value = Enum.Parse(type, name);
        return true;
    }

    private const string ColorShape = "a colour as [r, g, b] or [r, g, b, a] with channels from 0 to 1, or \"#RRGGBB\" or \"#RRGGBBAA\"";

    private static bool TryColor(FileReport report, JsonElement json, string place, out Color color)
    {
        color = Color.White;
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            // The lengths include the '#', leaving six or eight digits. AllowHexSpecifier permits
            // neither signs nor spaces, so only hex digits get through.
            if (text.Length is 7 or 9 && text[0] == '#'
                && uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgba))
            {
                if (text.Length == 7)
                {
                    // Moves the colour up one byte and fills in full alpha, so both forms share
                    // the RRGGBBAA layout: "#FF8000" parses as 0x00FF8000 and becomes 0xFF8000FF,
                    // giving red 1, green 128/255, blue 0 and alpha 1.
                    rgba = (rgba << 8) | 0xFF;
                }
                color = new Color(((rgba >> 24) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
                return true;
            }
            report.Add(place, $"expected {ColorShape}, {JsonText.Found(json)}");
            return false;
        }
        // The -1 sends anything that is not a list to the same message as a list of the wrong
        // length.
        int count = json.ValueKind == JsonValueKind.Array ? json.GetArrayLength() : -1;
        if (count is not (3 or 4))
        {
            report.Add(place, $"expected {ColorShape}, {JsonText.Found(json)}");
            return false;
        }
        // Starts at 1 so that alpha stays opaque when only three channels are given.
        Span<float> c = stackalloc float[] { 1, 1, 1, 1 };
        bool ok = true;
        for (int i = 0; i < count; i++)
        {
            // &= does not short-circuit, so every channel is read even after one has failed.
            ok &= Scalars.TryFloat(report, json[i], JsonText.Index(place, i), out c[i], 0f, 1f);
        }
        color = new Color(c[0], c[1], c[2], c[3]);
        return ok;
    }

    /// <summary>
    /// Sets one bit per named layer; an empty list is valid and leaves the mask at its default.
    /// </summary>
    private static bool TryLayerMask(FileReport report, ProjectSettings settings, JsonElement json, string place, out LayerMask mask)
    {
        mask = default;
        if (json.ValueKind != JsonValueKind.Array)
        {
            report.Add(place, $"expected a layer mask as a list of layer names, such as [\"Ground\"], {JsonText.Found(json)}");
            return false;
        }
        bool ok = true;
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            var at = JsonText.Index(place, i++);
            if (!Scalars.TryString(report, item, at, out var name, allowEmpty: false))
            {
                ok = false;
                continue;
            }
            int layer = settings.NameToLayer(name);
            // A negative number means the settings have no layer of that name, and it must not
            // reach the shift below.
            if (layer < 0)
            {
                report.Add(at, Layers.Unknown(settings, name));
                ok = false;
                continue;
            }
            // Layers 0 and 3 give 1 | 8 = 9; naming a layer twice changes nothing.
            mask.value |= 1 << layer;
        }
        return ok;
    }
}
