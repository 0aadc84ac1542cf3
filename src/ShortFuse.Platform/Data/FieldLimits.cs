using System.Globalization;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Platform.Data;

/// <summary>Settings level data may not give a component although their type allows it: radii and masses below zero (the physics makes a mass of 0 its smallest one).</summary>
internal static class FieldLimits
{
    public static void Check(object target, string place, FileReport report)
    {
        switch (target)
        {
            case CircleCollider circle when !(circle.radius >= 0f):
                report.Add(JsonText.Key(place, "radius"), $"expected a radius of 0 or more, found {Number(circle.radius)}");
                break;
            case Rigidbody body when !(body.mass >= 0f):
                report.Add(JsonText.Key(place, "mass"), $"expected a mass of 0 or more, found {Number(body.mass)}");
                break;
        }
    }

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
