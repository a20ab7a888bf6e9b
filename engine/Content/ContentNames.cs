using System.Text;

namespace Drift.Engine.Content;

/// <summary>Checks asset names before they touch the file system: names can come from data files and the network
/// (online car resources), so only plain relative paths below a content folder are allowed.</summary>
internal static class ContentNames
{
    /// <summary>True for a relative name like "KX_Settings" or "Player Cars/Drifter": segments separated by '/',
    /// none empty, "." or "..", no backslash, colon, control character or rooted start.</summary>
    public static bool IsValid(string? name, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(name))
        {
            problem = "the name is empty";
            return false;
        }
        if (name.StartsWith('/') || Path.IsPathRooted(name))
        {
            problem = "the name must be a relative path";
            return false;
        }
        foreach (char c in name)
        {
            if (c == '\\' || c == ':' || char.IsControl(c))
            {
                problem = c == '\\' ? "use '/' between folders" : "the name holds a character not allowed in paths";
                return false;
            }
        }
        if (name.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            problem = "the name holds a character not allowed in paths";
            return false;
        }
        foreach (string segment in name.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                problem = "the name has an empty, '.' or '..' part";
                return false;
            }
        }
        return true;
    }

    /// <summary>The name as it may appear in a log line: control characters replaced, long names cut.</summary>
    public static string ForLog(string? name)
    {
        if (name is null) return "(null)";
        var text = new StringBuilder(Math.Min(name.Length, 120));
        foreach (char c in name)
        {
            if (text.Length == 120)
            {
                text.Append("...");
                break;
            }
            text.Append(char.IsControl(c) ? '?' : c);
        }
        return text.ToString();
    }
}
