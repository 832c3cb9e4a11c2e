using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine;

/// <summary>
/// The chat's word censor: one regular expression per line of the word list, each run on a pool task of its own;
/// every matched text is replaced by "***". Patterns come from a file anyone can edit and run over any player's
/// text, so each has a match time-out: a pattern that takes too long is skipped for that line, with a log line.
/// </summary>
public sealed class ChatCensor
{
    public static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(250);
    public const string Mask = "***";

    readonly Regex?[] patterns;

    public ChatCensor(IEnumerable<string> patterns)
    {
        this.patterns = patterns.Select(Compile).ToArray();
    }

    public int Count => patterns.Length;

    /// <summary>
    /// The word list's patterns: one a line. Line ends (CR LF or LF) and trailing blanks are trimmed and empty lines
    /// skipped, so a list saved on any system reads the same.
    /// </summary>
    public static List<string> ParseWordList(string? text)
    {
        var list = new List<string>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var piece in text.Split('\n'))
        {
            var p = piece.TrimEnd('\r', ' ', '\t');
            if (p.Length > 0) list.Add(p);
        }
        return list;
    }

    public static ChatCensor FromWordList(string? text) => new(ParseWordList(text));

    static Regex? Compile(string pattern)
    {
        try { return new Regex(pattern, RegexOptions.None, MatchTimeout); }
        catch (ArgumentException) { return null; }
    }

    /// <summary>The cleaned text; the patterns run in parallel and their matches are replaced in pattern order.</summary>
    public async Task<string> CensorAsync(string? input)
    {
        string text = input ?? "";
        if (text.Length == 0 || patterns.Length == 0) return text;
        var slots = new List<string>?[patterns.Length];
        var tasks = new Task[patterns.Length];
        for (int i = 0; i < patterns.Length; i++)
        {
            int at = i;
            tasks[i] = Task.Run(() => slots[at] = Matches(at, text));
        }
        await Task.WhenAll(tasks).ConfigureAwait(false);
        return Replace(text, slots);
    }

    List<string>? Matches(int index, string text)
    {
        var regex = patterns[index];
        if (regex == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} Index out of bounds.", index));
            return null;
        }
        try
        {
            var found = new List<string>();
            for (var m = regex.Match(text); m.Success; m = m.NextMatch()) found.Add(m.Value);
            return found.Count == 0 ? null : found;
        }
        catch (RegexMatchTimeoutException)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Chat censor pattern {0} timed out and was skipped.", index));
            return null;
        }
    }

    static string Replace(string text, List<string>?[] slots)
    {
        foreach (var slot in slots)
        {
            if (slot == null) continue;
            foreach (var match in slot)
                if (match.Length > 0) text = text.Replace(match, Mask, StringComparison.Ordinal);
        }
        return text;
    }
}

/// <summary>Markup removal for what players type: outgoing lines, new names and shared names.</summary>
public static class ChatMarkup
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(1);
    static readonly Regex Tags = new(@"\[[^\]]+\]", RegexOptions.None, Timeout);
    static readonly Regex ShortLines = new(@"(?m)^.{1,3}\r\n", RegexOptions.None, Timeout);

    /// <summary>
    /// Drops every "[...]" group with something between the brackets; more than five short CR LF lines lose the
    /// platform's line breaks (a column of letters is a way to shout); then each letter keeps at most one accent mark.
    /// </summary>
    public static string RemoveBBCode(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        string s;
        try
        {
            s = Tags.Replace(text, "");
            if (ShortLines.Matches(s).Count > 5) s = s.Replace(Environment.NewLine, "", StringComparison.Ordinal);
        }
        catch (RegexMatchTimeoutException)
        {
            // Text this hostile is not shown with its brackets: drop them all.
            s = text.Replace("[", "", StringComparison.Ordinal).Replace("]", "", StringComparison.Ordinal);
        }
        if (s.Length == 0) return s;
        var decomposed = s.Normalize(NormalizationForm.FormD);
        var sb = new StringBuilder(decomposed.Length);
        bool markKept = false;
        foreach (var c in decomposed)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark)
            {
                if (markKept) continue;
                markKept = true;
            }
            else markKept = false;
            sb.Append(c);
        }
        return sb.ToString();
    }
}
