using System.Globalization;
using ShortFuse.Platform.Core;

// Saves as fast as it can into a data folder, the way the game does, until it is killed: the
// kill tests end it at random moments and check what the folder holds. Each save sets "a" and
// "b" to the next number and "s" to a long text of it, then prints the number once it is saved.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: ShortFuse.SaveWriter DATA-DIR");
    return 2;
}
var log = new Log();
log.AddSink(new ConsoleLogSink(LogLevel.Warning));
using var folder = DataFolder.Open(args[0], log);
var prefs = folder.Prefs;
Console.WriteLine(folder.IsOwned ? "owner" : "guest");
for (int n = prefs.GetInt("a") + 1; ; n++)
{
    prefs.SetInt("a", n);
    prefs.SetString("s", string.Concat(Enumerable.Repeat(n.ToString(CultureInfo.InvariantCulture) + ";", 500)));
    prefs.SetInt("b", n);
    prefs.Flush();
    Console.WriteLine(n.ToString(CultureInfo.InvariantCulture));
}
