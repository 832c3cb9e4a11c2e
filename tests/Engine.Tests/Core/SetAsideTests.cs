/*
 * Tests that AtomicFile.SetAside moves a damaged file or folder to a new name built from the old
 * name, a tag and the UTC time, with the contents intact. Each test works in its own temporary
 * folder, made by the constructor and deleted in Dispose.
 */
using System.Globalization;
using Engine;

namespace Engine.Tests.Core;

public sealed class SetAsideTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "setaside-" + Guid.NewGuid().ToString("N"));

    public SetAsideTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// An IOException during clean-up is swallowed so that a leftover folder does not fail a test
    /// that passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(folder, recursive: true); } catch (IOException) { } }

    // A non-Gregorian default calendar (th-TH counts Buddhist years) must not put another year in the kept name.
    [Theory]
    [InlineData(false, "broken", "en-US")]
    [InlineData(false, "unreadable", "th-TH")]
    [InlineData(true, "broken", "th-TH")]
    public void A_broken_file_or_folder_is_kept_under_its_tag_and_the_utc_time(bool isFolder, string tag, string culture)
    {
        string path = Path.Combine(folder, "save.karsel");
        // The folder case holds a file, to show that its contents move along with it.
        if (isFolder) File.WriteAllText(Path.Combine(Directory.CreateDirectory(path).FullName, "inner.txt"), "kept");
        else File.WriteAllText(path, "kept");
        var before = CultureInfo.CurrentCulture;
        string? aside;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            aside = AtomicFile.SetAside(path, tag);
        }
        finally { CultureInfo.CurrentCulture = before; }

        Assert.NotNull(aside);
        Assert.False(File.Exists(path) || Directory.Exists(path));
        // Cuts off "save.karsel.", so the rest begins with the tag.
        string stamp = Path.GetFileName(aside)["save.karsel.".Length..];
        Assert.StartsWith(tag + "-" + DateTime.UtcNow.Year.ToString(CultureInfo.InvariantCulture), stamp);
        // The extra one is the dash between tag and time. A file tagged "broken" thus leaves 6 + 1
        // + 14 = 21 characters, a folder three more.
        Assert.Equal(isFolder ? 17 : 14, stamp.Length - tag.Length - 1);
        Assert.Equal("kept", File.ReadAllText(isFolder ? Path.Combine(aside, "inner.txt") : aside));
    }

    [Fact]
    public void Nothing_standing_there_gives_no_name_and_leaves_the_folder_empty()
    {
        Assert.Null(AtomicFile.SetAside(Path.Combine(folder, "prefs.json")));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }
}
