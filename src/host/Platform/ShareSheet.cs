using System.Globalization;
using System.Text;
using Host.Imaging;

namespace Host.Platform;

/// <summary>
/// The desktop's share sheet: what would be shared is written to "&lt;data dir&gt;/shares/&lt;stamp&gt;/" (share.txt,
/// subject.txt when given, picture.png when given) and the folder is logged. File names are fixed, never taken
/// from the shared text, so nothing the player or the game writes can choose where files go.
/// </summary>
public static class ShareSheet
{
    public const string TextFile = "share.txt";
    public const string SubjectFile = "subject.txt";
    public const string PictureFile = "picture.png";

    /// <summary>Writes the share and returns its folder, or null (logged) when it could not be written.</summary>
    public static string? Share(string text, Image? picture = null, string? subject = null, string? chooserTitle = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        Engine engine = Engine.Current;
        string root = Path.Combine(engine.Options.DataDirectory, "shares");
        string stamp = engine.Clock.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        try
        {
            string folder = Path.Combine(root, stamp);
            for (int n = 2; Directory.Exists(folder); n++)
                folder = Path.Combine(root, stamp + "-" + n.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
            File.WriteAllText(Path.Combine(folder, TextFile), text, utf8);
            if (!string.IsNullOrEmpty(subject))
                File.WriteAllText(Path.Combine(folder, SubjectFile), subject, utf8);
            if (picture is not null)
                AtomicFile.WriteAllBytes(Path.Combine(folder, PictureFile), ImageCodec.EncodePng(picture));
            string via = string.IsNullOrEmpty(chooserTitle) ? "" : $" ({chooserTitle})";
            engine.Log.Info($"Shared{via} to {folder}");
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"Share failed, could not write under {root}: {e.Message}");
            return null;
        }
    }
}
