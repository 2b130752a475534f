namespace Engine;

/// <summary>
/// The program as a whole: its identifier, its folders, the frame rate the host aims at, quitting, and opening web
/// addresses in the user's browser.
/// </summary>
public static class Application
{
    // The program's name, folders and web opener belong to the running runtime: a host gives its runtime the
    // program's (EngineServices.Attach), and a new runtime (a test) starts with the defaults whatever the last one set.
    sealed class Settings
    {
        public ProductInfo Product = ProductInfo.Unnamed;
        public AppFolders? Folders;
        public Func<Uri, bool> UrlOpener = PlatformUrlOpener.Open;
    }

    static Settings? Current => Runtime.CurrentOrNull is { } rt ? Of(rt) : null;

    static Settings Of(Runtime runtime) => runtime.Slot(static _ => new Settings());

    static Settings Changeable => Current ?? throw new InvalidOperationException(
        "The application's settings belong to a running engine runtime; start one before changing them.");

    /// <summary>
    /// Frames per second the desktop host caps at; 0 or less runs uncapped. Headless runs ignore it. It belongs to the
    /// running runtime (<see cref="Runtime.TargetFrameRate"/>); with none running it reads as the default, 60.
    /// </summary>
    public static int TargetFrameRate
    {
        get => Runtime.CurrentOrNull?.TargetFrameRate ?? 60;
        set => Runtime.Current.TargetFrameRate = value;
    }

    /// <summary>The program's name and identifier; with no runtime running, the engine's placeholder.</summary>
    public static ProductInfo Product
    {
        get => Current?.Product ?? ProductInfo.Unnamed;
        set
        {
            var settings = Changeable;
            settings.Product = value ?? throw new ArgumentNullException(nameof(value));
            settings.Folders = null;
        }
    }

    /// <summary>The application's identifier (its package name), used for store pages.</summary>
    public static string Identifier
    {
        get => Product.Identifier;
        set
        {
            if (string.IsNullOrWhiteSpace(value)) throw new ArgumentException("The application identifier cannot be empty.", nameof(value));
            var settings = Changeable;
            settings.Product = settings.Product with { Identifier = value };
        }
    }

    /// <summary>The folders in use: the platform's own for <see cref="Product"/> unless the host gave the runtime others.</summary>
    public static AppFolders Folders
    {
        get => Current is { } settings ? settings.Folders ??= AppFolders.Resolve(settings.Product) : AppFolders.Resolve(ProductInfo.Unnamed);
        set => Changeable.Folders = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static string DataFolder => Folders.DataFolder;
    public static string LogFolder => Folders.LogFolder;

    /// <summary>Gives <paramref name="runtime"/> the program's name and folders, as a host does for the runtime it runs.</summary>
    internal static void Adopt(Runtime runtime, ProductInfo product, AppFolders folders)
    {
        var settings = Of(runtime);
        settings.Product = product;
        settings.Folders = folders;
    }

    /// <summary>
    /// Sets the program up for a run: the folders (the override when given), the preference file, the log file and
    /// the unhandled-exception hook, for <paramref name="product"/> when given (else the current <see cref="Product"/>).
    /// Dispose the result when the program ends.
    /// </summary>
    public static EngineServices Configure(string? dataDirOverride = null, ProductInfo? product = null) =>
        EngineServices.Start(dataDirOverride, product: product ?? Product);

    /// <summary>True in a run started with the developer option (<c>--dev</c>): developer shortcut keys work only then.</summary>
    public static bool DeveloperMode => Runtime.CurrentOrNull?.DeveloperMode ?? false;

    /// <summary>Asks the running engine to end the program after this frame.</summary>
    public static void Quit() => Runtime.Current.RequestQuit();

    /// <summary>
    /// Replaces the platform opener for the running runtime (tests use this so that no browser opens). Null restores
    /// the platform's; a new runtime starts with the platform's.
    /// </summary>
    public static Func<Uri, bool>? UrlOpener
    {
        get => Current?.UrlOpener ?? PlatformUrlOpener.Open;
        set => Changeable.UrlOpener = value ?? PlatformUrlOpener.Open;
    }

    /// <summary>
    /// Opens an absolute http or https address in the user's browser. Anything else (file:, javascript:, a relative
    /// or empty address) is refused with an error line. Answers whether the address was handed to the opener.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!IsWebAddress(url, out var address))
        {
            Log.Error("Application.OpenUrl refused \"{0}\": only absolute http and https addresses are opened.", url ?? "(null)");
            return false;
        }
        return UrlOpener!(address);
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? url, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(url)) return false;
        // Leading or trailing spaces and control characters are not part of any address a designer means.
        foreach (var ch in url) if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        address = uri;
        return true;
    }
}
