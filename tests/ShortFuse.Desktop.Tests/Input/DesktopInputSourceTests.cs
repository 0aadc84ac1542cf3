/*
 * Checks that reading the real devices, with a script laid over them, allocates no memory once the
 * engine is warm. The work runs through GraphicsThread, which supplies the game that
 * DesktopInputSource needs.
 */
using ShortFuse.Desktop.Input;
using ShortFuse.Desktop.Tests.Rendering;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;
using ShortFuse.Tests.Shared;

namespace ShortFuse.Desktop.Tests.Input;

[Collection(GraphicsCollection.Name)]
public sealed class DesktopInputSourceTests
{
    private readonly GraphicsThread _gpu;

    public DesktopInputSourceTests(GraphicsThread gpu) => _gpu = gpu;

    [WindowFact]
    public void Sampling_the_real_devices_with_a_script_over_them_allocates_nothing_in_steady_state()
    {
        var engine = new Engine();
        // J is released only at 100 s, so the script still has an event to come while the
        // allocations are counted.
        var script = InputScript.Parse("0 down J\n0.1 click 10 10\n100 up J", "s.txt");

        long allocated = _gpu.RunWithGame(game =>
        {
            using var devices = new DesktopInputSource(game);
            engine.Input.Source = new ScriptedInputSource(script, engine.Time, devices);
            // Steps past the first two events and any first-use allocations before counting
            // starts.
            engine.Step(30);
            return Allocations.Quietest(() => engine.Step(100));
        });

        Assert.Equal(0, allocated);
        Assert.True(engine.Input.GetKey(Key.J));
    }
}
