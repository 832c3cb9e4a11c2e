/*
 * Brings the content download sequence to its prompt, or part-way along its progress bar, with the
 * splash animation playing in the same host, then renders that host in a real window and saves the
 * picture. The rig supplies the server controls and the host, so it has to exist before the splash
 * objects are created. The saved picture is checked last, against a mark taken from the label that
 * belongs to the stage.
 */
using Engine;

namespace Integration.Tests;

/// <summary>Draws the download prompt and the download progress over the splash in a real window and keeps the frames.</summary>
[Collection(DevServerCollection.Name)]
public sealed class ContentScreenshotTests
{
    readonly DevServer server;

    public ContentScreenshotTests(DevServer server) => this.server = server;

    static string ShotsDir() => Path.Combine(DevServer.FindRepoRoot(), "artifacts", "screens");

    [WindowTheory]
    [InlineData("prompt")]
    [InlineData("progress")]
    public void Download_screen_renders_over_the_splash(string stage)
    {
        string shot = Path.Combine(ShotsDir(), $"content-{stage}.png");
        // Declared outside the rig's scope because the label can be read while the rig lives, but
        // the picture is checked after it is disposed.
        Shots.Mark text;
        using (var rig = new ContentRig(server, realClock: true))
        {
            var splashObject = new GameObject("Splash");
            var anim = splashObject.AddComponent<SplashAnimation>();
            SplashView.Build(splashObject, anim);
            anim.Play();
            rig.Throttle(250_000);
            var d = rig.Start();
            Assert.True(rig.Until(() => d.DownloadPrompt!.Shown));
            if (stage == "progress")
            {
                d.Pass();
                Assert.True(rig.Until(() => d.LoadingLabel!.Text.StartsWith("Downloading Promotions") && d.LoadProgress!.Value > 0.3f, 30));
            }
            var window = new WindowHost(rig.Host.Runtime, "content");
            Assert.Equal(0, window.Run(maxFrames: 30, screenshotPath: shot));
            if (stage == "progress") Assert.False(d.DownloadPrompt!.Shown);
            // The prompt's question, or the progress line under the bar.
            text = Shots.Of(stage == "prompt" ? d.DownloadPromptText! : d.LoadingLabel!);
        }
        Shots.AssertDrawn(shot, text);
    }
}
