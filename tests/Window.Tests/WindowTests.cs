/*
 * Drives the built game as a separate process on the virtual display and judges it from outside,
 * by exit code, log, standard error and the pixels of its screenshot. Tests that only look use
 * GameProcess.Run and read the results once it returns; tests that touch the window use Start,
 * wait for the window, act on it with xdotool or X11, and then wait for the exit. The exit code is
 * checked before the picture, so a crash shows up with its output instead of as a wrong colour.
 * Project runs the engine headless inside the test process to turn world points into pixels, and
 * CheckUi holds the expectations that two window shapes share.
 */
using System.Drawing;
using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Window.Tests;

/// <summary>
/// The real executable in a real window on Xvfb with Mesa: what it draws (checked in its screenshots, kept in
/// TestResults/screenshots), how it answers the keyboard, the mouse, focus and closing, and how it fails.
/// </summary>
public class WindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    /// <summary>Where world points of the landscape land on the 1280×720 screen, by the engine's own camera.</summary>
    static Vector2 Project(Vector3 world)
    {
        // Loads the scene afresh in this process for each call, so the expected pixel follows the
        // scene's camera if that is moved. The result is used as a picture coordinate as it
        // stands, which holds only for an unscaled 1280×720 screenshot.
        using var h = new Headless();
        h.Load("Landscape");
        var p = Camera.main!.WorldToScreenPoint(world);
        // A point behind the camera still projects to some x and y, so depth is checked too.
        // Failing here names the bad world point instead of leaving a puzzling colour mismatch
        // later.
        Assert.True(p.Z > 0f && p.X is >= 0f and < 1280f && p.Y is >= 0f and < 720f, $"{world} is off the screen ({p})");
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void The_landscape_shows_sky_hills_road_and_truck_where_the_camera_puts_them()
    {
        using var game = GameProcess.Run(display.Name, "Landscape", "landscape", "--frames", "40");
        Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
        var shot = game.Picture();
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 300, "the picture is nearly flat");

        // Sky: between the palette's top (#7DB8E8) and horizon (#DCEBF5) colours, lighter towards the horizon.
        var top = shot.Mean(new Rectangle(600, 2, 80, 10));
        var lower = shot.Mean(new Rectangle(600, 120, 80, 10));
        // The top must lie between the two palette colours but still be clearly blue: #7DB8E8 has
        // blue 107 above red, while the horizon's #DCEBF5 has only 25 and would fail the margin of
        // 40.
        Assert.True(top.R is >= 0x7D and < 0xDC && top.G is >= 0xB8 and < 0xEB && top.B >= 0xE0 && top.B > top.R + 40, $"the sky at the top is {top}");
        Assert.True(lower.R > top.R + 10 && lower.B >= top.B - 5, $"the sky does not lighten towards the horizon ({top} above {lower})");
        // A third of it under clouds by default: white tops far paler than the blue around them, and blue between.
        var sky = new Rectangle(0, 0, 1280, 100);
        // Only the top 100 rows are counted, 128,000 pixels. The bare horizon colour would itself
        // pass the cloud test (red 0xDC over 0xC8, blue 0xF5 over 0xE6), so a strip reaching
        // further down could take clear sky for cloud.
        var clouds = shot.Count(sky, c => c.R > 0xC8 && c.B > 0xE6);
        var blue = shot.Count(sky, c => c.B > c.R + 50);
        Assert.True(clouds > 8000 && blue > 30000, $"no clouds with blue sky between them overhead ({clouds} cloud and {blue} blue pixels)");

        // These world points are picked to lie on particular things in the Landscape scene. Moving
        // the truck, the road or the rope there means moving the points here as well.
        var truck = Project(new Vector3(4.5f, 1.45f, 2.9f));
        var road = Project(new Vector3(-0.7f, 0.1f, -5f));
        var grass = Project(new Vector3(-12f, 0f, 2f));
        // Counted over the whole body rather than averaged at one spot: the dust puff drifts across its lower
        // part, the further the slower the machine runs the frames, and never reaches the top.
        var amber = shot.Count(new Rectangle((int)truck.X - 50, (int)truck.Y - 45, 100, 90), c => c.R > 190 && c.G is > 120 and < 200 && c.B < 90);
        Assert.True(amber > 1500, $"the amber truck body is not at {truck}: {amber} of 9000 pixels around it are amber");
        // The mean of an 8×8 patch is compared channel against channel, not with a fixed colour,
        // so a change in overall brightness matters less than a change of hue.
        var dirt = shot.Mean(new Rectangle((int)road.X - 4, (int)road.Y - 4, 8, 8));
        Assert.True(dirt.R > dirt.G + 20 && dirt.G > dirt.B + 20, $"the dirt road is not at {road}: {dirt}");
        var green = shot.Mean(new Rectangle((int)grass.X - 4, (int)grass.Y - 4, 8, 8));
        Assert.True(green.G > green.R + 15 && green.G > green.B + 40, $"no grass at {grass}: {green}");

        var rope = Project(new Vector3(-4.5f, 1.08f, 8f));
        // The rope is thin on screen, so four amber pixels among the 144 around the point are
        // enough.
        Assert.True(shot.Count(new Rectangle((int)rope.X - 6, (int)rope.Y - 6, 12, 12), c => c.R > 190 && c.G is > 130 and < 210 && c.B < 100) > 3,
            $"no amber rope (a line renderer) at {rope}");

        // The driver's name and the memory size differ between machines and are matched loosely;
        // the window and monitor sizes are exact, so the pattern must change along with the
        // virtual display's size.
        Assert.Matches(@"Window 1280x720 on a 1600x900 monitor; OpenGL [^;]+; \d+ MB graphics memory", game.Log);
    }

    /// <summary>
    /// Levels 2 and 3 expect the wording for a software renderer, so these cases hold only where
    /// OpenGL runs on one, as Mesa does here.
    /// </summary>
    [Theory]
    [InlineData(0, "scene target 1280x720, no multisampling, shadows none")]
    [InlineData(1, "scene target 1280x720, no multisampling, shadows blob")]
    [InlineData(2, "scene target 1280x720, no multisampling (multisampling is off on a software renderer), shadows shadowmap")]
    [InlineData(3, "scene target 1280x720, no multisampling (multisampling is off on a software renderer), shadows shadowmap")]
    public void Quality_levels_set_the_resolution_the_multisampling_and_the_shadows(int quality, string setup)
    {
        using var game = GameProcess.Run(display.Name, "Landscape", $"landscape-quality{quality}", "--frames", "20", "--quality", quality.ToString());
        Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
        // The closing full stop is part of the match: it pins the end of the setup, so extra text
        // after the shadow kind would fail.
        Assert.Contains($"Quality {quality}: {setup}.", game.Log);
        // Each quality draws with its own variants of the lit shader.
        Assert.DoesNotContain("did not compile", game.Log);
        var shot = game.Picture();
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 300);
    }

    /// <summary>
    /// The same two spots are measured in separate runs that differ only in quality, so the
    /// ground's own colour cancels out and what remains is the shadow.
    /// </summary>
    [Fact]
    public void Shadows_darken_the_ground_from_quality_one_and_follow_the_sun_from_quality_two()
    {
        // Just in front of the first tree's trunk (its blob), and where the sun throws its crown's shadow.
        var blob = Project(new Vector3(-9f, 0f, -0.9f));
        var cast = Project(new Vector3(-7.2f, 0f, -4.2f));
        (int, int) Brightness(int quality)
        {
            using var game = GameProcess.Run(display.Name, "Landscape", $"shadows-quality{quality}", "--frames", "5", "--quality", quality.ToString());
            Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
            var shot = game.Picture();
            return (Pixels.Brightness(shot.Mean(new Rectangle((int)blob.X - 2, (int)blob.Y - 2, 4, 4))),
                Pixels.Brightness(shot.Mean(new Rectangle((int)cast.X - 2, (int)cast.Y - 2, 4, 4))));
        }
        // Quality 0 draws no shadows and is the baseline. Level 1 is judged only at the blob's
        // spot and level 3 only at the cast shadow's, because each kind of shadow falls in its own
        // place.
        var (blob0, cast0) = Brightness(0);
        var (blob1, _) = Brightness(1);
        var (_, cast3) = Brightness(3);
        // The limits are relative: if the ground measures 100 without shadows, the blob must bring
        // it below 90 and the cast shadow below 80.
        Assert.True(blob1 < blob0 * 0.9, $"no blob shadow by the tree at quality 1 ({blob1} against {blob0} without shadows)");
        Assert.True(cast3 < cast0 * 0.8, $"no cast shadow of the tree at quality 3 ({cast3} against {cast0} without shadows)");
    }

    [Fact]
    public void Cameras_draw_by_depth_into_their_viewports_and_a_disabled_one_not_at_all()
    {
        using var game = GameProcess.Run(display.Name, "Viewports", "viewports", "--frames", "5");
        Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
        var shot = game.Picture();
        shot.AssertNear(640, 400, "#2BB3A3", 3, "the depth 0 camera over the depth -1 one");
        shot.AssertNear(100, 360, "#2BB3A3", 3, "where the disabled camera would draw");
        shot.AssertNear(0.825f * 1280, 0.175f * 720, "#D9534F", 3, "the minimap");
        // The minimap's left edge is at 0.7 × 1280 = 896 and its lower edge at 0.3 × 720 = 216.
        // Sampling three pixels outside each, at x 893 and y 219, catches a viewport that is too
        // large or shifted.
        shot.AssertNear(0.7f * 1280 - 3, 0.175f * 720, "#2BB3A3", 3, "just left of the minimap");
        shot.AssertNear(0.825f * 1280, 0.3f * 720 + 3, "#2BB3A3", 3, "just below the minimap");
        // A single pixel near either colour fails. In a check for absence the wider tolerance of
        // 10 makes the test stricter, not looser.
        Assert.Equal(0, shot.Count(new Rectangle(0, 0, 1280, 720), c => Pixels.Near(c, "#F2B233", 10) || Pixels.Near(c, "#FF00FF", 10)));
    }

    [Fact]
    public void An_overlay_camera_draws_its_layer_over_the_scene_and_nothing_of_the_maps()
    {
        using var game = GameProcess.Run(display.Name, "Overlay", "overlay", "--frames", "10");
        Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
        var shot = game.Picture();
        var screen = new Rectangle(0, 0, 1280, 720);
        // Any fairly bright neutral grey counts, so shaded cube faces are included; the teal
        // behind, with red at only 0x2B, cannot be.
        var cubes = shot.Count(screen, c => c.R > 120 && Math.Abs(c.R - c.G) < 8 && Math.Abs(c.G - c.B) < 8);
        Assert.True(cubes > 5000, $"the overlay's shower is not over the scene ({cubes} white pixels)");
        Assert.True(shot.Count(screen, c => Pixels.Near(c, "#2BB3A3", 4)) > 300_000, "the main camera's teal is not behind it");
        // Catches warm colours in general: both the clay #D9534F and the amber #F2B233 would
        // match, so neither may appear anywhere.
        Assert.Equal(0, shot.Count(screen, c => c.R > 180 && c.B < 110 && c.R > c.B + 90));
    }

    [Fact]
    public void Ui_quads_and_text_come_out_where_and_as_they_were_drawn()
    {
        using var game = GameProcess.Run(display.Name, "Ui", "ui", "--frames", "20");
        Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
        var shot = game.Picture();
        CheckUi(shot, 0);
    }

    /// <summary>
    /// The 1280×720 picture fits the full width of a 1280×800 window at scale 1, leaving 80 rows,
    /// 40 above and 40 below. Nothing is resized, so the ordinary UI checks hold with every y moved
    /// down by 40.
    /// </summary>
    [Fact]
    public void In_a_window_of_another_shape_the_picture_keeps_its_aspect_between_black_bars()
    {
        using var game = GameProcess.Run(display.Name, "Ui", "ui-letterboxed", "--frames", "20", "--size", "1280x800");
        Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
        var shot = game.Picture();
        Assert.Equal((1280, 800), (shot.Width, shot.Height));
        // Exact black is required over the whole bar. The scene's own background, #12161C, is dark
        // but not black, so a picture spilling into the bar is noticed.
        Assert.Equal(1280 * 40, shot.Count(new Rectangle(0, 0, 1280, 40), c => c == (0, 0, 0)));
        Assert.Equal(1280 * 40, shot.Count(new Rectangle(0, 760, 1280, 40), c => c == (0, 0, 0)));
        CheckUi(shot, 40);
    }

    /// <summary>
    /// Expects the UI scene at its natural 1280×720 size, with dy as the number of rows above it.
    /// Coordinates below are written for dy 0, and each new check must add dy to its y or it fails
    /// in the letterboxed run.
    /// </summary>
    static void CheckUi(RgbaImage shot, int dy)
    {
        bool Mist((int R, int G, int B) c) => c.R > 180 && c.G > 180 && c.B > 180;
        bool AmberLike((int R, int G, int B) c) => c.R > 200 && c.G is > 140 and < 200 && c.B < 90;

        // Panel: rounded, outlined, filled.
        shot.AssertNear(300, 440 + dy, "#1C232C", 4, "the panel");
        shot.AssertNear(61, 260 + dy, "#4A5563", 12, "the panel's outline");
        // At x 61 halfway down the side there is outline, yet at (62, 62) there is still
        // background, which only a rounded corner gives. The tolerance of 4 keeps #12161C apart
        // from the panel's #1C232C.
        shot.AssertNear(62, 62 + dy, "#12161C", 4, "the panel's rounded corner");
        // Progress bar half full.
        shot.AssertNear(200, 199 + dy, "#F2B233", 4, "the bar's fill");
        shot.AssertNear(480, 199 + dy, "#2A313B", 4, "the bar's track");
        // A quarter of a radial fill: the top-right quadrant only.
        shot.AssertNear(840, 120 + dy, "#2BB3A3", 4, "the radial fill");
        // This point lies in the lower left and the next in the upper left, so a fill that runs on
        // too far or starts too early colours one of them.
        shot.AssertNear(720, 240 + dy, "#12161C", 4, "past the radial fill");
        shot.AssertNear(720, 120 + dy, "#12161C", 4, "before the radial fill");
        // A quarter of a vertical fill: from the bottom up.
        shot.AssertNear(1200, 445 + dy, "#2BB3A3", 4, "the vertical fill");
        shot.AssertNear(1200, 400 + dy, "#12161C", 4, "above the vertical fill");
        // Corner colours: red clay on the left running into teal on the right.
        shot.AssertNear(684, 390 + dy, "#D9534F", 8, "the gradient's left end");
        shot.AssertNear(1076, 390 + dy, "#2BB3A3", 8, "the gradient's right end");
        // x 880 is midway between the two ends sampled above. An even blend of #D9534F and #2BB3A3
        // is about (130, 131, 121); either end colour alone, with red 217 or 43, falls outside the
        // range.
        var mid = shot.At(880, 390 + dy);
        Assert.True(mid.R is > 120 and < 190 && mid.G is > 110 and < 160, $"the gradient's middle is {mid}");
        // Rotated 45°: a diamond, so the square's corners are empty and its tips reach beyond them.
        shot.AssertNear(1070, 180 + dy, "#F2B233", 4, "the diamond's middle");
        // The sample is 66 pixels left and 66 up from the middle. Inside a diamond those two add
        // up to no more than the distance to its tip, so 132 is outside while the next sample, 90
        // straight up, is inside.
        shot.AssertNear(1004, 114 + dy, "#12161C", 4, "the unrotated square's corner");
        shot.AssertNear(1070, 90 + dy, "#F2B233", 6, "the diamond's top tip");
        // Clipped: only the clip square of the big quad shows.
        shot.AssertNear(750, 570 + dy, "#D9534F", 4, "inside the clip");
        shot.AssertNear(650, 570 + dy, "#12161C", 4, "outside the clip");
        // Text: the amber title, the coin count in coin yellow, the body wrapped on four lines, right alignment.
        Assert.True(shot.Count(new Rectangle(92, 90 + dy, 400, 60), AmberLike) > 800, "no amber title");
        Assert.True(shot.Count(new Rectangle(215, 230 + dy, 120, 40), c => Pixels.Near(c, "#FFD447", 40)) > 200, "no coin-coloured count");
        Assert.True(shot.Count(new Rectangle(92, 230 + dy, 110, 40), Mist) > 200, "no mist-coloured label");
        Assert.Equal(4, shot.Bands(new Rectangle(92, 290 + dy, 310, 150), Mist));
        // Walks in from the right edge and stops at the first column holding light text. If there
        // is none it stays 0 and fails the range check; the ten pixels allowed leave room for the
        // blank margin beside the last letter.
        var rightmost = 0;
        for (var x = 1279; x > 900 && rightmost == 0; x--)
            if (shot.Count(new Rectangle(x, 565 + dy, 1, 50), Mist) > 0) rightmost = x;
        Assert.InRange(rightmost, 1190, 1200);
        // Best fit: the long body shrunk into its small box, on more than one line and nothing outside it.
        Assert.True(shot.Bands(new Rectangle(880, 640 + dy, 380, 56), Mist) >= 2, "the best-fit text is not on several lines");
        // The height ends at the picture's own bottom row, 720, so in the letterboxed run the area
        // stops exactly where the black bar begins.
        Assert.Equal(0, shot.Count(new Rectangle(870, 697 + dy, 400, 720 - 697), Mist));
        Assert.Equal(0, shot.Count(new Rectangle(1262, 630 + dy, 18, 90), Mist));
        // The gradient text: amber-ish near the top of its letters, red clay near the bottom.
        var letters = new Rectangle(60, 480 + dy, 520, 100);
        // The limits start crossed over, so if no row holds letters bottom − top is −100 and the
        // next assertion fails before the rows are sampled.
        int top = letters.Bottom, bottom = letters.Top;
        for (var y = letters.Top; y < letters.Bottom; y++)
            if (shot.Count(new Rectangle(letters.X, y, letters.Width, 1), c => c.R > 150) > 0) { top = Math.Min(top, y); bottom = y; }
        Assert.True(bottom - top > 40, "no gradient text");
        // Four pixels in from either end avoids the faint edge rows, and the filter keeps the dark
        // background out of the mean. Green tells the colours apart: amber has 178 and clay 83,
        // while their reds are close.
        var upper = shot.Mean(new Rectangle(letters.X, top + 4, letters.Width, 1), c => c.R > 150);
        var under = shot.Mean(new Rectangle(letters.X, bottom - 4, letters.Width, 1), c => c.R > 150);
        Assert.True(upper.G > under.G + 40 && upper.G > 140 && under.G < 120, $"the text is {upper} near its top and {under} near its bottom");
        // The toast: a dark box low in the middle with light text in it.
        var toast = new Rectangle(520, 610 + dy, 240, 60);
        Assert.True(shot.Count(toast, Mist) > 100, "no toast text");
        Assert.True(shot.Count(toast, c => Pixels.Near(c, "#12161C", 8)) > 3000, "no toast box");
    }

    [Fact]
    public void A_real_click_on_the_button_loads_the_next_scene()
    {
        // The frame count must be large enough to outlast the xdotool calls, yet it still bounds
        // the run.
        using var game = GameProcess.Start(display.Name, "ClickA", "click", "--frames", "3000");
        var window = game.WaitForWindow(display);
        display.Tool("xdotool", "mousemove", "--window", window, "640", "360");
        display.Tool("xdotool", "mousedown", "1");
        // Holding the button for 150 ms gives the game time to see the press and the release in
        // separate frames.
        Thread.Sleep(150);
        display.Tool("xdotool", "mouseup", "1");
        game.WaitForExit(30);
        Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
        Assert.Contains("Scene 'ClickB' loaded", game.Log);
        // Window and screen coordinates agree only because the window is the picture's own size;
        // with scaling or bars they would differ.
        Assert.Contains("Pointer down at window <640, 360>, screen <640, 360>", game.Log);
        game.Picture().AssertNear(640, 360, "#F2B233", 3, "the scene the click led to");
    }

    [Theory]
    [InlineData("F11")]
    [InlineData("alt+Return")]
    public void The_fullscreen_key_turns_the_window_into_a_borderless_one_over_the_monitor(string key)
    {
        using var game = GameProcess.Start(display.Name, "ClickA", "fullscreen-" + key.Replace('+', '-'), "--frames", "3000");
        game.WaitForWindow(display);
        // "alt+Return" splits in two and takes this branch; "F11" stays whole and goes to the
        // plain key press below.
        if (key.Split('+') is [var modifier, var main])
        {
            // Held the way a hand holds it, for a few frames around the key.
            display.Tool("xdotool", "keydown", modifier);
            Thread.Sleep(60);
            display.Tool("xdotool", "key", main);
            Thread.Sleep(60);
            display.Tool("xdotool", "keyup", modifier);
        }
        else display.Tool("xdotool", "key", key);
        game.WaitForExit(30);
        Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
        var shot = game.Picture();
        Assert.Equal((VirtualDisplay.Width, VirtualDisplay.Height), (shot.Width, shot.Height));
        shot.AssertNear(800, 450, "#2BB3A3", 3, "the button, scaled to the middle of the monitor");
        // The shortcut must not also work the button: Return held with Alt may change the window
        // but not lead to the next scene.
        Assert.DoesNotContain("Scene 'ClickB' loaded", game.Log);
    }

    [Fact]
    public void Losing_focus_pauses_and_mutes_the_game_and_getting_it_back_resumes()
    {
        using var game = GameProcess.Start(display.Name, "ClickA", null, "--frames", "3000");
        var window = game.WaitForWindow(display);
        // Hiding the window takes the focus from it. The pause lets the game run on and notice
        // before the window returns, and it is mapped before it is focused because X refuses focus
        // to a window that is not viewable.
        display.Tool("xdotool", "windowunmap", "--sync", window);
        Thread.Sleep(300);
        display.Tool("xdotool", "windowmap", "--sync", window);
        display.Tool("xdotool", "windowfocus", "--sync", window);
        game.WaitForExit(30);
        Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
        var paused = game.Log.IndexOf("Application paused: True, muted: True", StringComparison.Ordinal);
        var resumed = game.Log.IndexOf("Application paused: False, muted: False", StringComparison.Ordinal);
        // IndexOf gives −1 for a missing line, so with paused at 0 or more the second comparison
        // also fails when the game never resumed.
        Assert.True(paused >= 0 && resumed > paused, game.Log);
    }

    [Fact]
    public void Closing_the_window_saves_the_last_frame_and_closes_the_store()
    {
        using var game = GameProcess.Start(display.Name, "ClickA", "closed", "--frames", "3000");
        var window = game.WaitForWindow(display);
        // This asks the window to close and does not kill the process, so the game goes through
        // its own shutdown, which is what is being tested.
        X11.RequestClose(display.Name, ulong.Parse(window));
        game.WaitForExit(30);
        Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
        game.Picture().AssertNear(640, 360, "#2BB3A3", 3, "the last frame");
        var wal = Path.Combine(game.DataDir, "preferences.db-wal");
        Assert.True(File.Exists(Path.Combine(game.DataDir, "preferences.db")));
        // SQLite folds its write-ahead log into the database and removes it when the last
        // connection closes. A missing or empty log therefore passes, and one with content means
        // the store was left open.
        Assert.False(File.Exists(wal) && new FileInfo(wal).Length > 0, "the store was not closed");
    }

    [Theory]
    [InlineData(null, "there is no display")]
    [InlineData(":399", "cannot be opened")]
    public void Without_a_display_it_says_so_in_one_line_with_how_to_run_it_and_exits_with_3(string? name, string reason)
    {
        using var game = GameProcess.Run(name ?? "", "Landscape", null, "--frames", "5");
        Assert.Equal(3, game.ExitCode);
        var lines = game.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly one line also rules out a stack trace. Exit code 3 is kept apart from the 1
        // expected when a screenshot cannot be written.
        Assert.Single(lines);
        Assert.Contains(reason, lines[0]);
        Assert.Contains("xvfb-run -a ./scripts/run.sh", lines[0]);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_reported_and_the_game_still_ends_cleanly()
    {
        // The folder is there (a missing one is turned away with the options); the name is longer than any
        // file system takes, so only the write finds out.
        var path = Path.Combine(Path.GetTempPath(), "shot-" + new string('x', 300) + ".png");
        // A full path is passed here where other tests give a bare name. The file name is 309
        // characters long, over the 255 bytes common Linux file systems allow.
        using var game = GameProcess.Run(display.Name, "Viewports", path, "--frames", "3");
        Assert.Equal(1, game.ExitCode);
        Assert.Contains($"the screenshot {path} could not be saved", game.Stderr);
        // "   at " is how .NET begins the lines of a stack trace, so the failure must be reported
        // as a message and not as an unhandled exception.
        Assert.DoesNotContain("   at ", game.Stderr);
        Assert.Contains($"Screenshot {path} could not be saved", game.Log);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Textures_from_png_files_show_on_meshes_with_their_scale_and_in_the_ui_with_their_uv()
    {
        // A 4×4-check texture (red and white checks, 8 px each) written by our own encoder.
        var content = Directory.CreateTempSubdirectory("ridgehaul-textured-").FullName;
        try
        {
            foreach (var dir in new[] { "textures", "materials", "scenes" }) Directory.CreateDirectory(Path.Combine(content, dir));
            var pixels = new byte[32 * 32 * 4];
            for (var y = 0; y < 32; y++)
            for (var x = 0; x < 32; x++)
            {
                // Checks whose column and row add up to an even number are red: (0, 0) and (8, 8)
                // are red, (8, 0) is white. Pixels start as opaque white and red ones lose green
                // and blue down to 40, giving the #FF2828 expected below.
                var red = ((x / 8) + (y / 8)) % 2 == 0;
                pixels.AsSpan((y * 32 + x) * 4, 4).Fill(255);
                if (red) { pixels[(y * 32 + x) * 4 + 1] = 40; pixels[(y * 32 + x) * 4 + 2] = 40; }
            }
            // TryWrite returns null on success and otherwise what went wrong, so the assertion
            // shows the reason.
            Assert.Null(PngWriter.TryWrite(Path.Combine(content, "textures", "checks.png"), 32, 32, pixels));
            File.Copy(Path.Combine(content, "textures", "checks.png"), Path.Combine(content, "textures", "worker.png"));
            File.Copy(Path.Combine(content, "textures", "checks.png"), Path.Combine(content, "textures", "downloaded.png"));
            File.WriteAllText(Path.Combine(content, "materials", "checks.json"),
                """{ "color": "#FFFFFF", "texture": "textures/checks.png", "textureScale": [2, 2], "unlit": true }""");
            // The camera looks straight down on an 8×8 board. With the texture repeated twice each
            // way there are eight checks across it, and the unlit material keeps their colours
            // free of shading.
            File.WriteAllText(Path.Combine(content, "scenes", "Textured.json"), """
                { "objects": [
                  { "name": "Camera", "position": [0, 10, 0], "rotation": [-90, 0, 0], "components": [ { "type": "Camera", "clearFlags": "SolidColor", "backgroundColor": "#12161C" } ] },
                  { "name": "Board", "components": [ { "type": "MeshRenderer", "material": "materials/checks.json", "shape": { "kind": "Plane", "size": [8, 1, 8] } } ] },
                  { "name": "Probe", "components": [ { "type": "UiProbe", "toast": false, "texture": "textures/checks.png", "backgroundTexture": "textures/worker.png", "downloadedTexture": "textures/downloaded.png" } ] }
                ] }
                """);
            using var game = GameProcess.Run(display.Name, "Textured", "textured", "--frames", "5", "--content", content);
            Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
            var shot = game.Picture();
            bool Red((int R, int G, int B) c) => c.R > 200 && c.G < 90 && c.B < 90;
            bool White((int R, int G, int B) c) => c.R > 200 && c.G > 200 && c.B > 200;

            // The board fills the middle: scaled 2×, it shows 8×8 checks across its width.
            var middle = new Rectangle(560, 280, 160, 160);
            Assert.True(shot.Count(middle, Red) > 5000 && shot.Count(middle, White) > 5000, "the board shows no checks");
            var row = Enumerable.Range(0, 1280).Select(x => Red(shot.At(x, 390))).ToArray();
            // Counts the changes between red and not red along the row. Eight alternating checks
            // hold four red ones with two edges each, making 8, and an outermost red check still
            // has an edge against the dark background. Row 390 is off the centre line at 360,
            // where two rows of checks meet.
            Assert.Equal(8, row.Zip(row.Skip(1)).Count(p => p.First != p.Second)); // four red checks on the row

            // The UI quad shows the top-left quarter of the texture (2×2 checks over 200 px, 100 px each),
            // with rounded corners.
            shot.AssertNear(90, 90, "#FF2828", 10, "the quad's top-left check");
            shot.AssertNear(190, 90, "#FFFFFF", 10, "the quad's top-right check");
            shot.AssertNear(190, 190, "#FF2828", 10, "the quad's bottom-right check");
            shot.AssertNear(42, 42, "#12161C", 6, "the quad's rounded corner");
            // Loaded off the window thread (decoded by us, uploaded at the next frame): all 4×4 checks, 50 px each.
            shot.AssertNear(285, 65, "#FF2828", 10, "the worker-loaded texture's first check");
            shot.AssertNear(335, 65, "#FFFFFF", 10, "the worker-loaded texture's second check");
            // 150 pixels right of and below the first sample is three checks each way; 3 + 3 is
            // even, so it is red. This far corner shows that the whole texture arrived.
            shot.AssertNear(435, 215, "#FF2828", 10, "the worker-loaded texture's last check");
            // Fetched as bytes and made a texture on a worker: the same 4×4 checks.
            shot.AssertNear(505, 65, "#FF2828", 10, "the downloaded texture's first check");
            shot.AssertNear(555, 65, "#FFFFFF", 10, "the downloaded texture's second check");
            shot.AssertNear(655, 215, "#FF2828", 10, "the downloaded texture's last check");
        }
        finally
        {
            // Runs even when an assertion above throws, so failed runs leave no content folder
            // behind.
            Directory.Delete(content, true);
        }
    }
}
