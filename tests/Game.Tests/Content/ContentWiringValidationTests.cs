/*
 * Runs the content validator on the shipped folder, which must give no errors, and on a damaged
 * copy, which must give exactly one. The copy lives in a temporary folder, so the shipped files
 * are only read. The second test pins the whole report: file, line, object path, field and
 * message.
 */
using Engine.Content;
using Game.Tests.Gameplay;

namespace Game.Tests.Content;

/// <summary>The shipped content passes validation, and a wiring index that points nowhere is found before play, at its place.</summary>
public class ContentWiringValidationTests : GameFixture
{
    static string Shipped => ContentFolder.Find() ?? throw new DirectoryNotFoundException("no content folder");

    [Fact]
    public void The_shipped_content_validates_without_an_error()
    {
        var report = ContentValidator.Validate(Shipped);
        Assert.True(report.Ok, string.Join("\n", report.Errors));
    }

    [Fact]
    public void One_bad_event_index_planted_in_a_copied_content_folder_is_one_located_error()
    {
        // A fresh name for every run keeps parallel or aborted runs from sharing a folder.
        var copy = Path.Combine(Path.GetTempPath(), "content-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyFolder(Shipped, copy);
            // Written relative to the content root with forward slashes, because the same text is
            // compared with the file named in the error.
            const string file = "Resources/Templates/Projectiles/Projectile.template.json";
            var path = Path.Combine(copy, file);
            var lines = File.ReadAllLines(path);
            // The projectile's collision entry (event 10 of its collision events) moved one past the end of the table.
            int at = Array.FindIndex(lines, l => l.Contains("\"m_EventIndex\": 10", StringComparison.Ordinal));
            // FindIndex gives -1 when the entry is gone; stopping here explains that, where
            // lines[-1] would throw an index error.
            Assert.True(at >= 0, "the projectile's wiring is not where this test expects it");
            lines[at] = lines[at].Replace("\"m_EventIndex\": 10", "\"m_EventIndex\": 12");
            File.WriteAllLines(path, lines);

            var report = ContentValidator.Validate(copy);

            var error = Assert.Single(report.Errors);
            Assert.Equal((file, at + 1, "Projectile", "m_Registers[0].m_EventIndex"), (error.File, error.Line, error.ObjectPath, error.Field));
            Assert.Contains("event index 12 is outside the 12 events (0-11) of 'Projectile' (TriggerCollisionEvent)", error.Message);
        }
        finally
        {
            // Runs when an assertion fails too. The check covers a copy that failed before the
            // folder was made, where Delete would throw and hide the first error.
            if (Directory.Exists(copy)) Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>
    /// Folders are created before the files because File.Copy does not make missing ones. The root
    /// gets its own call for a source without subfolders; creating a folder that exists does
    /// nothing.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
