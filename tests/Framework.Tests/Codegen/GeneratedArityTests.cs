/*
 * Reruns the arity generator against an empty temporary copy of the framework's folder tree, then
 * compares what it wrote with the checked-in *.g.cs files, first as lists of relative paths and
 * then as text. RepositoryRoot finds the tree by climbing from the test binaries, and IsSource
 * keeps build output out of both the checked-in list and the copied folders. The generator runs as
 * a separate dotnet process that receives the temporary root as its argument, so its files land
 * beside nothing that is checked in.
 */
using System.Diagnostics;

namespace Framework.Tests.Codegen;

/// <summary>The checked-in arity family is what framework/codegen writes today: nobody edited a *.g.cs by hand or forgot to regenerate.</summary>
public class GeneratedArityTests
{
    [Fact]
    public void Regenerating_the_arity_family_reproduces_every_checked_in_generated_file()
    {
        var repo = RepositoryRoot();
        var framework = Path.Combine(repo, "framework");
        // Relative, sorted paths let this list be compared element by element with the generated
        // one; GetFiles itself promises no order.
        var checkedIn = Directory.GetFiles(framework, "*.g.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(framework, f)).Where(IsSource).Order().ToArray();
        var temp = Path.Combine(Path.GetTempPath(), "arity-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The generator writes into the folders it knows; give it the same tree, empty.
            foreach (var dir in Directory.GetDirectories(framework, "*", SearchOption.AllDirectories).Where(d => IsSource(Path.GetRelativePath(framework, d))))
                Directory.CreateDirectory(Path.Combine(temp, "framework", Path.GetRelativePath(framework, dir)));
            var run = Process.Start(new ProcessStartInfo("dotnet", ["run", Path.Combine(framework, "codegen", "GenerateArities.cs"), temp])
            {
                RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = repo,
            })!;
            // Output is drained in the background while errors are read to the end. Reading one
            // pipe after the other could hang both processes once the child fills the pipe that is
            // not being read.
            var output = run.StandardOutput.ReadToEndAsync();
            var errors = run.StandardError.ReadToEnd();
            run.WaitForExit();
            Assert.True(run.ExitCode == 0, $"the generator failed ({run.ExitCode}): {errors}{output.Result}");

            var generated = Directory.GetFiles(Path.Combine(temp, "framework"), "*.g.cs", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(Path.Combine(temp, "framework"), f)).Order().ToArray();
            // Equal path lists rule out a missing or left-over file, so the loop below can open
            // each path on both sides.
            Assert.Equal(checkedIn, generated);
            foreach (var rel in generated)
                Assert.True(File.ReadAllText(Path.Combine(framework, rel)) == File.ReadAllText(Path.Combine(temp, "framework", rel)),
                    $"framework/{rel} differs from what framework/codegen/GenerateArities.cs writes; regenerate it");
        }
        finally
        {
            // The folder does not exist yet if the test failed before creating its first
            // directory.
            if (Directory.Exists(temp)) Directory.Delete(temp, recursive: true);
        }
    }

    // Build output (obj/, bin/) holds generated files of its own.
    static bool IsSource(string relative) =>
        !relative.StartsWith("obj", StringComparison.Ordinal) && !relative.StartsWith("bin", StringComparison.Ordinal);

    static string RepositoryRoot()
    {
        // Parent is null above the drive's root, which ends the climb and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Stickshot.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Stickshot.sln above " + AppContext.BaseDirectory);
    }
}
