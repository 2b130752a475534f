/*
 * Checks a content folder from the command line and reports the outcome as an exit code. Create
 * describes the command and binds it to Run, which picks the folder, starts a headless engine with
 * the game installed on it, validates, and prints to the writer it is given.
 */
using System.CommandLine;
using Engine.Content;
using Engine.Hosting;

namespace Stickshot.App;

/// <summary><c>app validate</c>: loads every content file, prints every error and a summary, and fails when there is one.</summary>
internal static class ValidateCommand
{
    public static Command Create()
    {
        var content = new Option<string?>("--content") { Description = "The content folder to check (default: the nearest content/ with a build.json, from the working directory or the program's folder)." };
        var command = new Command("validate", "Check every scene, template and asset file under content/ and list every error.");
        command.Options.Add(content);
        // Run's result becomes the command's exit code. An omitted option arrives as null, which
        // makes Run search for the folder.
        command.SetAction(parse => Run(parse.GetValue(content), Console.Out));
        return command;
    }

    public static int Run(string? contentDir, TextWriter output)
    {
        var root = contentDir ?? ContentFolder.Find();
        if (root == null || !Directory.Exists(root))
        {
            output.WriteLine(root == null
                ? "validate: no content folder found (looked for content/build.json above the working directory and the program)"
                : $"validate: the content folder '{root}' does not exist");
            // 2 means nothing was checked, so a calling script can tell it from 1, content with
            // errors.
            return 2;
        }
        // Component constructors may expect a running engine, as they have in the game.
        using var host = new HeadlessHost();
        GameBoot.Install(host.Runtime);
        var report = ContentValidator.Validate(root);
        foreach (var e in report.Errors) output.WriteLine(e);
        output.WriteLine(report.Ok
            ? $"validate: {report.FilesChecked} files checked, no errors"
            : $"validate: {report.FilesChecked} files checked, {report.Errors.Count} error{(report.Errors.Count == 1 ? "" : "s")}");
        return report.Ok ? 0 : 1;
    }
}
