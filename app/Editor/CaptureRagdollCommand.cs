using System.CommandLine;
using Engine;
using Engine.Content;
using Engine.Hosting;
using NORV.TovikRagdoll;

namespace Stickshot.App.Editor;

/// <summary>
/// <c>app editor capture-ragdoll TEMPLATE</c>: on every ragdoll generator of a character template, labels the bones,
/// captures their physics set-up into the generator's configuration asset and strips it from the bones, then writes
/// the template and the configuration asset back to their files. Nothing is written when a capture fails.
/// </summary>
public static class CaptureRagdollCommand
{
    public static Command Create()
    {
        var template = new Argument<string>("TEMPLATE") { Description = "The character template: a resources path (\"Zombies/Body1\") or its .template.json file." };
        var content = new Option<string?>("--content") { Description = "The content folder (default: the nearest content/ with a build.json)." };
        var command = new Command("capture-ragdoll", "Capture a character template's ragdoll into its configuration asset and strip it from the bones.");
        command.Arguments.Add(template);
        command.Options.Add(content);
        command.SetAction(parse => Run(parse.GetValue(template)!, parse.GetValue(content), Console.Out));
        return command;
    }

    public static int Run(string templatePath, string? contentDir, TextWriter output)
    {
        var root = contentDir ?? ContentFolder.Find();
        if (root == null || !Directory.Exists(root))
        {
            output.WriteLine(root == null
                ? "capture-ragdoll: no content folder found (looked for content/build.json above the working directory and the program)"
                : $"capture-ragdoll: the content folder '{root}' does not exist");
            return 2;
        }
        // Components and assets expect a running engine, as they have in the game.
        using var host = new HeadlessHost();
        GameBoot.Install(host.Runtime);
        using var library = new ContentLibrary(Path.GetFullPath(root));
        var path = ResourcesPath(library, templatePath);
        try
        {
            if (library.LoadAsset(path) is not Template template)
            {
                output.WriteLine($"capture-ragdoll: '{path}' is not a template in {library.ResourcesRoot}");
                return 1;
            }
            var generators = template.Root.GetComponentsInChildren<TovikRuntimeRagdollGenerator>(includeInactive: true);
            if (generators.Length == 0)
            {
                output.WriteLine($"capture-ragdoll: {library.FileOf(template)} has no TovikRuntimeRagdollGenerator");
                return 1;
            }
            var configs = new List<TovikRagdollConfig>();
            foreach (var generator in generators)
            {
                var config = generator.ragdollConfig;
                if (config == null || library.FileOf(config) == null)
                {
                    output.WriteLine($"capture-ragdoll: {library.FileOf(template)}: the generator on '{generator.SceneObject.Path}' needs a ragdollConfig asset from the content folder");
                    return 1;
                }
                // A stripped character has nothing left to capture; capturing it would empty the asset.
                if (generator.SceneObject.GetComponentInChildren<Engine.Physics.Rigidbody>(includeInactive: true) == null)
                {
                    output.WriteLine($"capture-ragdoll: {library.FileOf(template)}: '{generator.SceneObject.Path}' has no rigid bodies to capture (captured and stripped already?); no file was written");
                    return 1;
                }
                generator.GenerateFiles();
                generator.RemoveExtraComponents();
                configs.Add(config);
                output.WriteLine($"{library.FileOf(template)}: '{generator.SceneObject.Path}': {config.RagdollLimbs.Count} limbs captured into {library.FileOf(config)}");
            }
            // The configurations and the stripped template are one change: written together or not at all.
            library.SaveAll([.. configs, template]);
            return 0;
        }
        catch (ContentException e)
        {
            foreach (var error in e.Errors) output.WriteLine(error);
            return 1;
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"capture-ragdoll: {path}: {e.Message} (no file was written)");
            return 1;
        }
    }

    /// <summary>A template file under the resources folder becomes its resources path; anything else is taken as one.</summary>
    static string ResourcesPath(ContentLibrary library, string argument)
    {
        if (!argument.EndsWith(ContentLibrary.TemplateSuffix, StringComparison.Ordinal)) return argument.Replace('\\', '/');
        var relative = Path.GetRelativePath(library.ResourcesRoot, Path.GetFullPath(argument)).Replace('\\', '/');
        return relative[..^ContentLibrary.TemplateSuffix.Length];
    }
}
