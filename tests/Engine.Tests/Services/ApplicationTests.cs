/*
 * Exercises the static Application class and the AppFolders resolver. Application keeps its state
 * in static members, so the constructor puts a recording lambda in Application.UrlOpener before a
 * test runs, and no browser starts. The URL tests then read the recorded addresses together with
 * the recorded log errors, while the quit test drives the headless host frame by frame. The folder
 * tests use neither: they pass platform, variables and home folder in as arguments.
 */
using Engine.Hosting;

namespace Engine.Tests.Services;

public class ApplicationTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly LogRecorder _log = new();
    readonly List<Uri> _opened = new();

    public ApplicationTests() => Application.UrlOpener = uri => { _opened.Add(uri); return true; };

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.norv.stickshot")]
    [InlineData("http://example.com")]
    [InlineData("HTTPS://Example.com/a%20b#top")]
    public void Web_addresses_go_to_the_opener(string url)
    {
        Assert.True(Application.OpenUrl(url));
        Assert.Equal(new Uri(url), Assert.Single(_opened));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Parsing as an absolute address is not enough to pass: on Unix a rooted path such as
    /// "/store/apps/details" parses as a file address, and the Uri parser tolerates a leading space
    /// that must be refused here.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("/store/apps/details")]
    [InlineData("example.com")]
    [InlineData("https://")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com/\nsecond line")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void Anything_but_an_absolute_web_address_is_refused_with_an_error_line(string? url)
    {
        Assert.False(Application.OpenUrl(url));
        Assert.Empty(_opened);
        var error = Assert.Single(_log.Errors);
        Assert.Contains("Application.OpenUrl refused", error.Message);
    }

    [Fact]
    public void Quit_asks_the_running_engine_to_stop()
    {
        // One frame runs before the quit, so a frame count still at 1 after ten more requested
        // frames shows that none of them ran.
        _host.RunFrames(1);
        Application.Quit();
        _host.RunFrames(10);
        Assert.True(_host.Runtime.QuitRequested);
        Assert.Equal(1, _host.Runtime.Clock.FrameCount);
    }

    [Fact]
    public void The_identifier_and_name_cannot_be_emptied()
    {
        var before = Application.Identifier;
        // The setter has to check before it assigns; the next line would see a blank identifier
        // otherwise.
        Assert.Throws<ArgumentException>(() => Application.Identifier = " ");
        Assert.Equal(before, Application.Identifier);
        Assert.Throws<ArgumentException>(() => new ProductInfo("Game", ""));
        Assert.Throws<ArgumentException>(() => new ProductInfo(" ", "com.example.game"));
    }

    static readonly ProductInfo Stickshot = new("Stickshot", "com.norv.stickshot");

    /// <summary>
    /// The third row shows the fallback: a relative path and an empty string both count as unset,
    /// giving the folders under home. Linux folders use "stickshot" in lower case, the other
    /// platforms "Stickshot".
    /// </summary>
    public static TheoryData<PlatformKind, string?, string?, string, string, string> FolderCases => new()
    {
        // platform, first variable, second variable, home, data folder, log folder
        { PlatformKind.Linux, null, null, "/home/ana", "/home/ana/.local/share/stickshot", "/home/ana/.local/state/stickshot/logs" },
        { PlatformKind.Linux, "/xdg/data", "/xdg/state", "/home/ana", "/xdg/data/stickshot", "/xdg/state/stickshot/logs" },
        { PlatformKind.Linux, "relative/data", "", "/home/ana", "/home/ana/.local/share/stickshot", "/home/ana/.local/state/stickshot/logs" },
        { PlatformKind.Windows, "/Users/ana/AppData/Roaming", null, "/Users/ana", "/Users/ana/AppData/Roaming/Stickshot", "/Users/ana/AppData/Roaming/Stickshot/logs" },
        { PlatformKind.MacOS, null, null, "/Users/ana", "/Users/ana/Library/Application Support/Stickshot", "/Users/ana/Library/Application Support/Stickshot/logs" },
    };

    [Theory]
    [MemberData(nameof(FolderCases))]
    public void Folders_follow_each_platform_rules(PlatformKind platform, string? first, string? second, string home, string data, string logs)
    {
        // The first variable means XDG_DATA_HOME on Linux and APPDATA on Windows. The dictionary
        // is handed over as the lookup, so the real environment of the test machine has no
        // influence.
        var env = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = platform == PlatformKind.Linux ? first : null,
            ["XDG_STATE_HOME"] = platform == PlatformKind.Linux ? second : null,
            ["APPDATA"] = platform == PlatformKind.Windows ? first : null,
        };
        var folders = AppFolders.ForPlatform(platform, Stickshot, name => env.GetValueOrDefault(name), home);
        Assert.Equal(N(data), N(folders.DataFolder));
        Assert.Equal(N(logs), N(folders.LogFolder));
    }

    [Fact]
    public void An_override_folder_holds_data_and_logs()
    {
        var folders = AppFolders.Resolve(Stickshot, "some/where");
        // A relative override is resolved against the current directory, so the stored folders are
        // absolute.
        Assert.Equal(Path.GetFullPath("some/where"), folders.DataFolder);
        Assert.Equal(Path.Combine(Path.GetFullPath("some/where"), "logs"), folders.LogFolder);
    }

    /// <summary>
    /// Makes separators equal on both sides, because joining paths on Windows inserts backslashes
    /// while the expected values use slashes.
    /// </summary>
    static string N(string path) => path.Replace('\\', '/');
}
