using System.Text;

namespace Engine.Content;

/// <summary>
/// Reads a content file's text with the checks every reader needs: a regular file (a FIFO in its place would make
/// the reader wait for ever), no larger than <see cref="MaxBytes"/>, and UTF-8. Problems are content errors at line 1.
/// </summary>
public static class ContentFileText
{
    /// <summary>Far above any scene a person edits; a larger file is a mistake, not content.</summary>
    public const long MaxBytes = 32L * 1024 * 1024;

    public static string Read(string file, string display)
    {
        byte[] bytes;
        UserFile.ReadOutcome outcome;
        try { outcome = UserFile.TryRead(file, MaxBytes, out bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(new ContentError(display, 1, null, null, "cannot be read: " + e.Message));
        }
        var problem = outcome switch
        {
            UserFile.ReadOutcome.Missing => "the file does not exist",
            UserFile.ReadOutcome.NotRegular => "not a regular file",
            UserFile.ReadOutcome.TooLarge => $"the file is larger than {MaxBytes / (1024 * 1024)} MB",
            _ => null,
        };
        if (problem != null) throw new ContentException(new ContentError(display, 1, null, null, problem));
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException) { throw new ContentException(new ContentError(display, 1, null, null, "not UTF-8 text")); }
    }
}
