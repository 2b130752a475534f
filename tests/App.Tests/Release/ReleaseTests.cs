/*
 * Checks what a released build depends on: one version number in the project file, the program and
 * its window title, the choice of content folder, and the exported icon files. The version test
 * reads the real repository, found through the content folder above the test assembly. The other
 * tests work in a temporary folder that each creates as needed, so Dispose first asks whether it
 * exists.
 */
using System.Text.RegularExpressions;
using Engine.Content;
using Stickshot.App;
using Stickshot.App.Release;

namespace App.Tests.Release;

public class ReleaseTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "stickshot-release-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The content folder lies directly in the repository root, so its parent is the root.
    /// </summary>
    static string RepositoryRoot() => Path.GetDirectoryName(ContentFolder.FindFrom(AppContext.BaseDirectory)!)!;

    [Fact]
    public void The_version_comes_from_the_project_file_and_the_version_option_prints_it()
    {
        var project = File.ReadAllText(Path.Combine(RepositoryRoot(), "app", "App.csproj"));
        var version = Regex.Match(project, "<Version>([^<]+)</Version>").Groups[1].Value;
        // Without a Version tag the group is empty and fails here, before the comparisons below.
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        Assert.Equal(version, ProgramInfo.Version);
        Assert.Equal("Stickshot " + version, ProgramInfo.WindowTitle);

        var output = new StringWriter();
        // Console.Out belongs to the whole process, so it is put back even when the assertion
        // fails; otherwise later output would land in this writer.
        var before = Console.Out;
        Console.SetOut(output);
        try { Assert.Equal(0, CommandLine.Run(["--version"])); }
        finally { Console.SetOut(before); }
        Assert.Equal(version, output.ToString().Trim());
    }

    [Theory]
    [InlineData(true, true, "program")]   // a published build run from inside another checkout uses its own content
    [InlineData(false, true, "working")]  // a development build finds the repository's content above the working folder
    [InlineData(false, false, null)]
    public void The_content_folder_beside_the_program_wins(bool besideProgram, bool aboveWorkingFolder, string? expected)
    {
        var program = Path.Combine(_dir, "program");
        var working = Path.Combine(_dir, "checkout", "deep", "folder");
        Directory.CreateDirectory(program);
        Directory.CreateDirectory(working);
        if (besideProgram) MakeContent(program);
        // Two levels above the working folder, so Find has to climb from checkout/deep/folder to
        // reach it.
        if (aboveWorkingFolder) MakeContent(Path.Combine(_dir, "checkout"));

        var found = ContentFolder.Find(program, working);

        var want = expected switch
        {
            "program" => Path.Combine(program, "content"),
            "working" => Path.Combine(_dir, "checkout", "content"),
            _ => null,
        };
        Assert.Equal(want, found);
    }

    static void MakeContent(string parent)
    {
        Directory.CreateDirectory(Path.Combine(parent, "content"));
        File.WriteAllText(Path.Combine(parent, "content", ContentFolder.BuildFile), "{ \"scenes\": [] }");
    }

    [Fact]
    public void The_icon_is_written_as_a_png_and_as_a_macos_icon_file()
    {
        Directory.CreateDirectory(_dir);
        var png = Path.Combine(_dir, "icon.png");
        var icns = Path.Combine(_dir, "icon.icns");

        Assert.True(GameIcon.Export(png, 64));
        Assert.True(GameIcon.ExportIcns(icns));

        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(png)[..4]);
        // Lengths are big-endian and include their own headers. With a single entry filling the
        // file, 1000 bytes in all would give 1000 at offset 4, 992 at offset 12 (less the 8-byte
        // file header), and the picture from offset 16.
        var bytes = File.ReadAllBytes(icns);
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(4)));
        Assert.Equal("ic08", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(bytes.Length - 8, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(12)));
        Assert.Equal(0x89, bytes[16]); // the PNG inside
    }
}
