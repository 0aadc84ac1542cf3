namespace ShortFuse.Game.Common;

/// <summary>
/// The writers' tags that open the game's log lines, and the one rule for putting a value into a
/// line: names go in as placeholders, never into the format, so a name with braces prints as is.
/// Formatting itself (invariant culture, "True"/"False", shortest floats, {0:F2}, {0:00}) is the
/// platform log's.
/// </summary>
public static class LogTags
{
    public const string GameManager = "[GameManager] ";
    public const string Enemy = "[Enemy] ";
    public const string Door = "[Door] ";
    public const string Bomb = "[Bomb] ";
    public const string PlayerController = "[PlayerController] ";
    public const string JumpButtonCharge = "[JumpButtonCharge] ";

    /// <summary>"[name] ", the tag of lines a scene object writes about itself.</summary>
    public static string Of(string objectName) => "[" + objectName + "] ";
}
