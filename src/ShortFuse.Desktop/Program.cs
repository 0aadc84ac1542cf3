/*
 * Passes the arguments to Launcher.Run, whose result becomes the exit code.
 */
using ShortFuse.Desktop;

return Launcher.Run(args);
