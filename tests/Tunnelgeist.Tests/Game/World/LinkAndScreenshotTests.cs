/*
 * Checks how a menu link reaches the platform's opener, and how the screenshot tool checks, names
 * and times its captures. Most tests boot a small room holding the component under test, call into
 * it, and read back what the runtime kept: link requests, log lines, screen size and pending
 * captures. The file name and folder tests call the code directly, without a room. xUnit makes a
 * new instance of the class for each test case, so every case has a temporary folder of its own,
 * removed by Dispose.
 */
using Tunnelgeist.Engine.Platform;
using Xunit;

namespace Tunnelgeist.Tests.Game.World;

/// <summary>The menus' link opener and the developer's screenshot tool.</summary>
public sealed class LinkAndScreenshotTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tunnelgeist-shots-").FullName;

    /// <summary>
    /// Recursive, because the capture test leaves a subfolder inside. The rooms are locals of the
    /// test methods, so they are closed before this runs.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The rows fall into groups: schemes other than http and https, text with no scheme, web links
    /// holding a space, quote, backslash or line break, and web links without a proper host part.
    /// </summary>
    public static TheoryData<string> RefusedLinks => new()
    {
        "javascript:alert(1)",
        "JavaScript:alert(document.cookie)",
        "file:///etc/passwd",
        "/etc/passwd",
        "credits.html",
        "//example.com/page",
        "ftp://example.com/file",
        "mailto:someone@example.com",
        "data:text/html,<script>alert(1)</script>",
        "https://example.com/a page",
        "https://example.com/\"; rm -rf ~",
        "https://example.com/'$(id)'",
        "http://example.com/\nsecond line",
        "https://example.com\\..\\x",
        "https://",
        "http:example.com",
        "",
    };

    [Theory]
    [MemberData(nameof(RefusedLinks))]
    public void The_link_opener_refuses_anything_but_an_absolute_http_or_https_link_and_says_so(string link)
    {
        using var room = WorldRoom.Boot(scene => scene.Create("creditsButton").Add(new gotoUrl()));
        room.Game.Find<gotoUrl>("creditsButton").press(link);

        Assert.Empty(room.Game.Runtime.Links.Requests);
        // The second condition matters for the row with a line break: the refusal must stay one
        // log line, so the link's raw break may not be copied into it.
        Assert.Contains(room.Game.LogLines, l => l.Contains("was not opened", StringComparison.Ordinal) && !l.Contains('\n'));
    }

    /// <summary>
    /// The second row shows the normal form: scheme and host go to lower case and an empty path
    /// becomes a slash. The third shows that percent escapes are left escaped.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/credits?from=game#top", "https://example.com/credits?from=game#top")]
    [InlineData("HTTP://Example.ORG", "http://example.org/")]
    [InlineData("https://example.com/caf%C3%A9", "https://example.com/caf%C3%A9")]
    public void An_http_or_https_link_is_opened_in_its_normal_form_and_only_recorded_without_a_window(string link, string opened)
    {
        using var room = WorldRoom.Boot(scene => scene.Create("creditsButton").Add(new gotoUrl()));
        room.Game.Find<gotoUrl>("creditsButton").press(link);

        Assert.Equal([opened], room.Game.Runtime.Links.Requests);
        Assert.False(room.Game.Runtime.Links.Launches);
    }

    [Fact]
    public void The_system_s_opener_gets_the_link_as_its_one_argument_and_no_shell_reads_it()
    {
        // A shell would read the & and the ; as ends of a command, so the link would arrive cut
        // short if one stood between.
        const string link = "https://example.com/a?b=1&c=2;d";
        var info = LinkOpener.StartInfo(link);
        // On Windows the link itself is the file name and there is no argument to check, so the
        // test ends here.
        if (OperatingSystem.IsWindows())
        {
            Assert.Equal(link, info.FileName);
            Assert.Empty(info.ArgumentList);
            return;
        }

        Assert.False(info.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
        Assert.Equal([link], info.ArgumentList);
        // Process refuses to start when both Arguments and ArgumentList are filled, so the link
        // may stand in just one of them.
        Assert.Equal("", info.Arguments);
    }

    /// <summary>
    /// 99999999999 is beyond the largest int, 2147483647, so the parse has to fail there and not
    /// wrap or throw. The capital X row shows that the separator is case-sensitive, and the row
    /// with a leading space that nothing is trimmed.
    /// </summary>
    [Theory]
    [InlineData("1280")]
    [InlineData("1280x")]
    [InlineData("x720")]
    [InlineData("12a0x720")]
    [InlineData("1280x720x2")]
    [InlineData("-1280x720")]
    [InlineData("0x720")]
    [InlineData(" 1280x720")]
    [InlineData("1280X720")]
    [InlineData("1280x720/../../evil")]
    [InlineData("99999999999x720")]
    [InlineData("")]
    public void A_malformed_resolution_is_refused_and_logged_and_the_screen_keeps_its_size(string resolution)
    {
        using var room = WorldRoom.Boot(scene => scene.Create("screenShot").Add(new screenShot()));
        var tool = room.Game.Find<screenShot>("screenShot");

        Assert.False(tool.setXY(resolution));
        // The room starts at 1280 by 720, so a row such as "1280x720x2" would leave this size even
        // if it were accepted. There the returned false and the log line are what catch it.
        Assert.Equal((1280, 720), (room.Game.Runtime.Screen.Width, room.Game.Runtime.Screen.Height));
        Assert.Contains(room.Game.LogLines, l => l.Contains("is not width x height", StringComparison.Ordinal));
    }

    [Fact]
    public void A_screenshot_s_file_is_named_by_a_path_join_of_its_folder_and_quendle_resolution_and_local_time()
    {
        // One-digit parts show the padding: 9:05:07 becomes 09-05-07.
        var at = new DateTime(2026, 12, 25, 9, 5, 7, DateTimeKind.Local);
        Assert.Equal(Path.Combine(_folder, "quendle1280x720_2026-12-25_09-05-07.png"), screenShot.filePath(_folder, 1280, 720, at));
        // Path.Combine adds a separator just where one is missing, so a folder that already ends
        // in one gives the same form of path.
        Assert.Equal(Path.Combine(_folder, "quendle800x600_2026-12-25_09-05-07.png"), screenShot.filePath(_folder + Path.DirectorySeparatorChar, 800, 600, at));
    }

    [Fact]
    public void The_right_button_pauses_the_game_and_captures_each_good_resolution_two_seconds_after_sizing_into_the_screenshot_folder()
    {
        var at = new DateTime(2026, 12, 25, 23, 59, 1, DateTimeKind.Local);
        // The clock is frozen so the expected file names can be worked out below, and a malformed
        // entry stands between two good ones to show that the run carries on past it.
        using var room = WorldRoom.Boot(scene => scene.Create("screenShot").Add(new screenShot
        {
            takeScreenshots = true,
            resolutions = ["800x600", "12x34x5", "1024x768"],
            localNow = () => at,
        }), dataFolder: _folder);
        var tool = room.Game.Find<screenShot>("screenShot");
        var screen = room.Game.Runtime.Screen;
        room.Forget();

        room.Game.MouseMove(0f, 0f);
        Assert.True(tool.isTaking);
        // Game time stands still during the run, yet the waits below still end, so the tool has to
        // wait in unscaled time.
        Assert.Equal(0f, room.Game.Runtime.Time.TimeScale);
        Assert.Equal(["sfx 26"], room.Ear.heard);
        // The new size is in place after half a second but the capture is not yet asked for; it is
        // by 2.5 seconds.
        room.Game.Seconds(0.5);
        Assert.Equal((800, 600), (screen.Width, screen.Height));
        Assert.Equal(0, screen.PendingCaptures);

        room.Game.Seconds(2);
        Assert.Equal(1, screen.PendingCaptures);
        room.Game.Seconds(8);

        var shots = new List<string>();
        while (screen.TryTakeCapture(out var path))
        {
            shots.Add(path);
        }

        string folder = Path.Combine(_folder, gameSettings.defaultScreenshotFolder);
        Assert.Equal([screenShot.filePath(folder, 800, 600, at), screenShot.filePath(folder, 1024, 768, at)], shots);
        Assert.True(Directory.Exists(folder));
        // The last good size stays; the tool does not put the starting size back.
        Assert.Equal((1024, 768), (screen.Width, screen.Height));
        Assert.False(tool.isTaking);
        Assert.Equal(1f, room.Game.Runtime.Time.TimeScale);
        Assert.Contains(room.Game.LogLines, l => l.Contains("\"12x34x5\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null, "screenshots")]
    [InlineData("", "screenshots")]
    [InlineData("shots/dev", "shots/dev")]
    public void The_screenshot_folder_is_the_setting_s_within_the_data_folder_or_screenshots_there_by_default(string? setting, string within)
    {
        var settings = new gameSettings { screenshotFolder = setting };
        Assert.Equal(Path.Combine(_folder, within), settings.screenshotFolderIn(_folder));
        // A rooted setting replaces the data folder in the join, so it works even where there is
        // no data folder.
        Assert.Equal(Path.Combine(_folder, "elsewhere"), new gameSettings { screenshotFolder = Path.Combine(_folder, "elsewhere") }.screenshotFolderIn(null));

        var back = gameSettings.decode(settings.encode(), out _)!;
        // An empty setting comes back from the round trip as null, the same as one that was not
        // set.
        Assert.Equal(string.IsNullOrEmpty(setting) ? null : setting, back.screenshotFolder);
    }

    [Fact]
    public void One_screenshot_tool_lives_through_scene_loads_and_a_second_removes_itself()
    {
        // The next scene brings a tool of its own, so two exist for a moment after the load and
        // the newcomer has to give way.
        using var room = WorldRoom.Boot(
            scene => scene.Create("screenShot").Add(new screenShot()),
            more: registry => registry.Add("next", scene => WorldRoom.Build(scene, s => s.Create("screenShot2").Add(new screenShot()))));
        var first = screenShot.instance;
        Assert.NotNull(first);

        room.Game.Runtime.Scenes.Load("next");
        room.Game.Frames(3);
        Assert.Same(first, screenShot.instance);
        Assert.True(first!.Node.IsAlive);
        Assert.False(room.Game.Exists("screenShot2"));
        Assert.Equal("next", room.Game.Scene.Name);
    }
}
