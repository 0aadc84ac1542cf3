using System.Buffers.Binary;
using System.IO.Compression;
using System.Reflection.PortableExecutable;

namespace ShortFuse.Desktop.Tests.Release;

/// <summary>
/// What each build holds. The Windows and macOS builds cannot run here, so this is what is
/// checked of them: a launcher for their system, their own runtime and native libraries, and
/// the whole content.
/// </summary>
[Collection(ReleaseCollection.Name)]
public sealed class BuildLayoutTests
{
    private readonly PublishedBuilds _builds;

    public BuildLayoutTests(PublishedBuilds builds) => _builds = builds;

    [Theory]
    [InlineData("win-x64", "ShortFuse.exe", "coreclr.dll", "SDL2.dll", "openal.dll")]
    [InlineData("osx-arm64", "ShortFuse", "libcoreclr.dylib", "libSDL2-2.0.0.dylib", "libopenal.dylib")]
    [InlineData("linux-x64", "ShortFuse", "libcoreclr.so", "libSDL2-2.0.so.0", "libopenal.so")]
    public void Each_build_holds_its_launcher_its_own_runtime_its_native_libraries_and_the_whole_content(string rid, string launcher, params string[] natives)
    {
        string build = _builds.Folder(rid);

        Assert.True(File.Exists(Path.Combine(build, launcher)), $"no {launcher} in the {rid} build");
        Assert.All(natives, lib => Assert.True(File.Exists(Path.Combine(build, lib)), $"no {lib} in the {rid} build"));
        // self-contained: the runtime config names the frameworks it carries, not ones to find on the machine
        Assert.Contains("\"includedFrameworks\"", File.ReadAllText(Path.Combine(build, "ShortFuse.runtimeconfig.json")));
        Assert.Equal(Files(TestContent.RealContent), Files(Path.Combine(build, "content")));
    }

    [Fact]
    public void The_windows_launcher_is_a_64_bit_windows_program_that_opens_no_console_and_carries_the_icon()
    {
        string exe = Path.Combine(_builds.Folder("win-x64"), "ShortFuse.exe");
        using (var pe = new PEReader(File.OpenRead(exe)))
        {
            Assert.Equal(Machine.Amd64, pe.PEHeaders.CoffHeader.Machine);
            Assert.Equal(Subsystem.WindowsGui, pe.PEHeaders.PEHeader!.Subsystem);
        }
        // an icon resource is the picture's bitmap as the icon file stores it; each size must be in the program
        byte[] ico = File.ReadAllBytes(Path.Combine(TestContent.RealContent, "icons", "shortfuse.ico"));
        byte[] program = File.ReadAllBytes(exe);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.True(count > 0, "the icon file holds no pictures");
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            var bitmap = ico.AsSpan(BinaryPrimitives.ReadInt32LittleEndian(entry[12..]), BinaryPrimitives.ReadInt32LittleEndian(entry[8..]));
            Assert.True(program.AsSpan().IndexOf(bitmap) >= 0, $"the {(entry[0] == 0 ? 256 : entry[0])} px icon is not in ShortFuse.exe");
        }
    }

    [Fact]
    public void The_macos_launcher_is_a_signed_arm64_program_that_stays_executable_in_the_zip()
    {
        string name = _builds.Name("osx-arm64") + "/ShortFuse";
        using (var zip = ZipFile.OpenRead(_builds.Zip("osx-arm64")))
        {
            var entry = zip.GetEntry(name);
            Assert.NotNull(entry);
            Assert.True((entry.ExternalAttributes >> 16 & 0b001_001_001) != 0, $"{name} lost its execute bits in the zip");
        }
        byte[] macho = File.ReadAllBytes(Path.Combine(_builds.Folder("osx-arm64"), "ShortFuse"));

        const uint Magic64 = 0xFEEDFACF, CpuArm64 = 0x0100000C, CodeSignature = 0x1D;
        Assert.Equal(Magic64, BinaryPrimitives.ReadUInt32LittleEndian(macho));
        Assert.Equal(CpuArm64, BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(4)));
        // Apple silicon runs no program without a signature; an ad-hoc one is enough
        Assert.Contains(CodeSignature, LoadCommands(macho));
    }

    private static List<uint> LoadCommands(byte[] macho)
    {
        int count = (int)BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(16));
        var commands = new List<uint>();
        for (int i = 0, at = 32; i < count; i++)
        {
            commands.Add(BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(at)));
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(at + 4));
        }
        return commands;
    }

    /// <summary>Every file below a folder with its size, by path relative to it.</summary>
    private static List<string> Files(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => $"{Path.GetRelativePath(root, f).Replace('\\', '/')} {new FileInfo(f).Length}")
            .Order(StringComparer.Ordinal).ToList();
}
