/*
 * Edits a throwaway copy of the content folder and checks what the validate command reports about
 * it. ContentCopy makes and deletes the copy; because xUnit builds a new test class instance for
 * each case, an edit made in one case is not seen by the next. A test first changes the copy
 * through Replace or by adding files, then calls Validate, which requires exit code 1 and returns
 * the printed text. The assertions look in that text for a "file:line:" prefix and the message.
 */
using Engine.Content;
using Stickshot.App;

namespace App.Tests.Content;

/// <summary>
/// A copy of the shipped content folder, broken in one way, checked by <c>app validate --content</c>: each break is
/// refused with the file and line where it is.
/// </summary>
public class BrokenContentTests : IDisposable
{
    readonly ContentCopy _content = new();
    string _copy => _content.Root;

    public void Dispose() => _content.Dispose();

    void Replace(string file, string find, string replacement, bool all = false) => _content.Replace(file, find, replacement, all);

    static int LineOf(string text, string find) => text[..text.IndexOf(find, StringComparison.Ordinal)].Count(c => c == '\n') + 1;

    /// <summary>
    /// Exit code 1 is asserted here, so a break that validation accepts fails the test before its
    /// message is looked at.
    /// </summary>
    string Validate()
    {
        var output = new StringWriter();
        Assert.Equal(1, ValidateCommand.Run(_copy, output));
        return output.ToString();
    }

    /// <summary>
    /// The text to find must match the shipped file exactly, down to the newline and eight spaces
    /// in the vector rows, and only its first occurrence is replaced. 1e400 overflows even a
    /// double, while 1e39 fits a double but is above the float maximum of about 3.4e38, so the two
    /// rows reach different messages. The empty build list keeps the old array under "_was" so that
    /// the file is still well-formed JSON.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Breaks => new()
    {
        // kind, file, text found, replaced by, message expected at that line
        { "a number too large for any field", "scenes/Rooftop.scene.json", "\"m_Volume\": 0.55", "\"m_Volume\": 1e400", "1e400 is out of range" },
        { "a number too large for a float field", "scenes/Rooftop.scene.json", "\"m_Volume\": 0.55", "\"m_Volume\": 1e39", "out of range for a float field" },
        { "NaN in a number field", "scenes/Rooftop.scene.json", "\"m_Volume\": 0.55", "\"m_Volume\": \"NaN\"", "\"NaN\" is not a number" },
        { "NaN in a vector", "scenes/Rooftop.scene.json", "\"position\": [\n        0,", "\"position\": [\n        \"NaN\",", "\"NaN\" is not a number" },
        { "Infinity in a vector", "scenes/Rooftop.scene.json", "\"position\": [\n        0,", "\"position\": [\n        \"Infinity\",", "is not a coordinate" },
        { "an unknown sound cue", "Resources/Sounds/shoot.asset.json", "\"m_Synth\": \"shoot\"", "\"m_Synth\": \"shooot\"", "no synthesised sound is called 'shooot'" },
        { "a picture path leaving the folder", "Resources/Templates/UI/LevelUI.template.json", "\"m_Path\": \"builtin:circle\"", "\"m_Path\": \"../../etc/passwd\"", "must not contain empty, '.' or '..' parts" },
        { "an absolute picture path", "Resources/Templates/UI/LevelUI.template.json", "\"m_Path\": \"builtin:circle\"", "\"m_Path\": \"/etc/passwd\"", "must be a relative path" },
        { "a missing picture", "Resources/Templates/UI/LevelUI.template.json", "\"m_Path\": \"builtin:circle\"", "\"m_Path\": \"pictures/none.png\"", "the picture 'pictures/none.png' is not in the content folder" },
        { "an unknown built-in shape", "Resources/Templates/UI/LevelUI.template.json", "\"m_Path\": \"builtin:circle\"", "\"m_Path\": \"builtin:star\"", "is no built-in shape" },
        { "an empty build list", "build.json", "\"scenes\": [", "\"scenes\": [], \"_was\": [", "the build list names no scenes" },
        { "a layer pair naming no layer", "physics-layers.json", "[\"Ragdoll\", \"Player\"]", "[\"Nowhere\", \"Player\"]", "ignore[0]: no layer is named \"Nowhere\"" },
        { "a layer number out of range", "physics-layers.json", "\"8\": \"Player\"", "\"40\": \"Player\"", "a layer number must be 0..31" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_break_is_refused_with_its_file_and_line(string kind, string file, string find, string replacement, string expected)
    {
        Replace(file, find, replacement);
        // Searches for the last line of the replacement, because the line Replace returns is where
        // the replacement starts. In the vector rows that is the "position" line, while the bad
        // value stands one line below. That last line must not occur earlier in the file, since
        // LineOf stops at the first match.
        int line = LineOf(File.ReadAllText(Path.Combine(_copy, file)), replacement.Split('\n')[^1]);

        var output = Validate();

        // Location and message must be on the same output line; a right message reported at
        // another line does not count.
        Assert.Contains(output.Split('\n'), l => l.StartsWith($"{file}:{line}:", StringComparison.Ordinal) && l.Contains(expected, StringComparison.Ordinal));
        // The kind takes no part in the check; it labels the row in the test's name.
        Assert.NotNull(kind);
    }

    [Fact]
    public void The_layer_table_is_the_checked_folders_own()
    {
        // Renamed in the copy only: the copy's files that still say "Ragdoll" are wrong there, whatever the game's own table says.
        Replace("physics-layers.json", "\"Ragdoll\"", "\"Limp\"", all: true);
        var output = Validate();
        // The line number is fixed here, so adding or removing lines above the layer name in the
        // shipped Bat template breaks this test.
        Assert.Contains("Templates/EnemyWeapons/Bat.template.json:6:", output);
        Assert.Contains("no layer is named 'Ragdoll'", output);
    }

    [Fact]
    public void An_oversize_file_and_a_fifo_are_refused_without_being_read()
    {
        // SetLength makes the file one byte larger than the limit without the test writing the
        // content. The stream is closed before validation starts.
        using (var f = new FileStream(Path.Combine(_copy, "scenes", "Huge.json"), FileMode.Create)) f.SetLength(ContentFileText.MaxBytes + 1);
        if (!OperatingSystem.IsWindows()) System.Diagnostics.Process.Start("mkfifo", Path.Combine(_copy, "scenes", "Pipe.json"))!.WaitForExit();

        // Opening a FIFO for reading blocks until a writer comes, and none does here. Running on a
        // task lets the test fail after 60 seconds instead of hanging with it.
        var run = Task.Run(Validate);
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), "validate waited on the FIFO");

        Assert.Contains("scenes/Huge.json:1: the file is larger than 32 MB", run.Result);
        if (!OperatingSystem.IsWindows()) Assert.Contains("scenes/Pipe.json:1: not a regular file", run.Result);
    }
}

/// <summary>A copy of the shipped content folder in a temporary folder, for breaking one thing in it.</summary>
public sealed class ContentCopy : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "stickshot-content-" + Guid.NewGuid().ToString("N")[..12]);

    public ContentCopy()
    {
        var source = ContentFolder.Find() ?? throw new InvalidOperationException("no content folder");
        // Folders come first because File.Copy does not create the folder it copies into; creating
        // them also creates Root.
        foreach (var dir in Directory.GetDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(Root, Path.GetRelativePath(source, dir)));
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(Root, Path.GetRelativePath(source, file)));
    }

    /// <summary>Replaces the first (or every) <paramref name="find"/> in a file; answers the line of the replacement.</summary>
    public int Replace(string file, string find, string replacement, bool all = false)
    {
        var path = Path.Combine(Root, file);
        var text = File.ReadAllText(path);
        int at = text.IndexOf(find, StringComparison.Ordinal);
        // Without this, text that has since changed in the shipped content would leave the copy
        // unbroken, and the test would fail later with a misleading reason.
        Assert.True(at >= 0, $"'{find}' is not in {file}");
        text = all ? text.Replace(find, replacement, StringComparison.Ordinal) : text[..at] + replacement + text[(at + find.Length)..];
        File.WriteAllText(path, text);
        // The index found in the old text still holds in the new one, as nothing before the first
        // match changes. With all set, this is the line of the first replacement.
        return text[..at].Count(c => c == '\n') + 1;
    }

    public void Dispose()
    {
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}
