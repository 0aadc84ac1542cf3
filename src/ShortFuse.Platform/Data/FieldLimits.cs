using System.Globalization;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Platform.Data;

/// <summary>Settings level data may not give a component although their type allows it: radii below zero, masses of zero or less.</summary>
internal static class FieldLimits
{
    public static void Check(object target, string place, FileReport report)
    {
        switch (target)
        {
            case CircleCollider circle when !(circle.radius >= 0f):
                report.Add(JsonText.Key(place, "radius"), $"expected a radius of 0 or more, found {Number(circle.radius)}");
                break;
            case Rigidbody body when !(body.mass > 0f):
                report.Add(JsonText.Key(place, "mass"), $"expected a mass above 0, found {Number(body.mass)}");
                break;
        }
    }

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
