/*
 * Checks how the game classes a machine by its graphics memory, what that class sets on first and
 * later runs, and several menu helpers. A Harness runs the game headless with the memory and
 * native size that Machine supplies, and loading the DeviceSettings scene applies the settings.
 * Results are read from static state such as Prefs, Screen and QualitySettings, so the Harness
 * must be created first.
 */
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Menu;
using Ridgehaul.Game.Util;

namespace Ridgehaul.Game.Tests.Menu;

public class DeviceSettingsTests
{
    /// <summary>
    /// The Harness runs this callback on its backend. The default size is the one the resolutions
    /// in FirstRuns are worked out from.
    /// </summary>
    static Action<HeadlessBackend> Machine(int graphicsMB, int width = 2400, int height = 1080) => b =>
    {
        b.GraphicsMemoryMB = graphicsMB;
        b.NativeResolution = (width, height);
    };

    /// <summary>
    /// Neighbouring values pin both sides of three limits, 2100/2101, 3149/3150 and 8399/8400, so
    /// an off-by-one comparison fails here.
    /// </summary>
    [Theory]
    [InlineData(2100, RamType._2GB)]
    [InlineData(2101, RamType._3GB)]
    [InlineData(3149, RamType._3GB)]
    [InlineData(3150, RamType._4GB)]
    [InlineData(4150, RamType._6GB)]
    [InlineData(6200, RamType._8GB)]
    [InlineData(8399, RamType._8GB)]
    [InlineData(8400, RamType._12GB)]
    public void Graphics_memory_sorts_the_machine_into_its_class(int megabytes, RamType expected)
    {
        using var game = new Harness(machine: Machine(megabytes));
        Assert.Equal(expected, HardCoreSystemSettingsController.GetCurrentRamType());
        Assert.Equal(megabytes, Prefs.GetInt("MobileRam"));
    }

    /// <summary>
    /// The lowest class renders at 0.7 of native (2400 × 0.7 = 1680, 1080 × 0.7 = 756), the next
    /// two at two thirds (1600×720). The 60 fps rows leave the native size unread, and their
    /// 1280×720 has a different shape.
    /// </summary>
    public static TheoryData<int, int[], int, (int, int), int> FirstRuns => new()
    {
        // graphics MB, presets (post, quality, script), frame rate, render resolution on 2400×1080, quality level
        { 2100, [0, 0, 0], 30, (1680, 756), 0 },
        { 3000, [1, 1, 0], 30, (1600, 720), 1 },
        { 4000, [2, 1, 0], 30, (1600, 720), 1 },
        { 5000, [3, 2, 1], 60, (1280, 720), 2 },
        { 9000, [3, 3, 3], 60, (1280, 720), 3 },
    };

    [Theory]
    [MemberData(nameof(FirstRuns))]
    public void The_first_run_stores_the_class_presets_and_applies_rate_resolution_and_quality(int megabytes, int[] presets, int frameRate, (int, int) resolution, int quality)
    {
        using var game = new Harness(machine: Machine(megabytes)).Load("DeviceSettings");
        Assert.Equal(presets, new[] { Prefs.GetInt("PostProcessingSettings"), Prefs.GetInt("CurrentQualitySettings"), Prefs.GetInt("CurrentScriptQualitySettings") });
        Assert.Equal(frameRate, Application.targetFrameRate);
        game.Step();
        Assert.Equal(resolution, (Screen.width, Screen.height));
        Assert.Equal(quality, QualitySettings.GetQualityLevel());
        // Only the classes that lower the resolution read (and so capture) the native size.
        var captured = megabytes < 4150 ? (2400, 1080, 1) : (0, 0, 0);
        Assert.Equal(captured, (Prefs.GetInt("width"), Prefs.GetInt("height"), Prefs.GetInt("IsResSetted")));
    }

    [Fact]
    public void A_later_run_keeps_stored_presets_and_the_first_native_size_and_memory()
    {
        // Both runs share this folder, which is how the preferences carry over; the first has to
        // quit before the second opens it.
        var dataDir = Directory.CreateTempSubdirectory("ridgehaul-device-").FullName;
        var first = new Harness(dataDir, Machine(2100)).Load("DeviceSettings");
        first.Step();
        PlayerPrefsHandlerExtensions.CurrentQualitySettings = 2;      // changed elsewhere, e.g. by the settings panel
        first.Quit();

        // Same machine, but the resolution is already lowered and the driver now reports more memory.
        using var second = new Harness(dataDir, Machine(9000, 1680, 756)).Load("DeviceSettings");
        // 9000 MB alone would mean 60 fps and presets of 3, so 2100 and 30 show that the stored
        // memory wins over the new report.
        Assert.Equal(2100, PlayerPrefsHandlerExtensions.MobileRam);
        Assert.Equal(30, Application.targetFrameRate);
        second.Step();
        Assert.Equal((1680, 756), (Screen.width, Screen.height));        // from the stored native 2400×1080, not 1680×756
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.Equal(0, Prefs.GetInt("PostProcessingSettings"));
    }

    [Fact]
    public void Without_a_driver_report_the_memory_setting_decides()
    {
        // The variable belongs to the whole process, so the finally block clears it; left set, it
        // could decide the class in later tests. 3200 falls between 3150 and 4150, hence the 4 GB
        // class.
        Environment.SetEnvironmentVariable("RIDGEHAUL_GRAPHICS_MEMORY_MB", "3200");
        try
        {
            using var game = new Harness();
            Assert.Equal(RamType._4GB, HardCoreSystemSettingsController.GetCurrentRamType());
        }
        finally
        {
            Environment.SetEnvironmentVariable("RIDGEHAUL_GRAPHICS_MEMORY_MB", null);
        }
    }

    /// <summary>
    /// With the reference at the origin, BottomLeft grows by 0.01 a frame when the marker is right
    /// of and above it, and shrinks when the marker is on its left; TopRight mirrors this. Zero on
    /// one axis leaves the scale at 1.
    /// </summary>
    [Theory]
    [InlineData(SettingUIScale.ScaleType.BottomLeft, 5, 5, 1.01f)]
    [InlineData(SettingUIScale.ScaleType.BottomLeft, -5, 5, 0.99f)]
    [InlineData(SettingUIScale.ScaleType.BottomLeft, 0, 5, 1f)]
    [InlineData(SettingUIScale.ScaleType.TopRight, -5, -5, 1.01f)]
    [InlineData(SettingUIScale.ScaleType.TopRight, 5, -5, 0.99f)]
    [InlineData(SettingUIScale.ScaleType.TopRight, 5, 0, 1f)]
    public void The_scaler_grows_towards_the_reference_and_holds_when_level_on_an_axis(SettingUIScale.ScaleType type, float x, float y, float scaleAfter)
    {
        using var game = new Harness();
        var element = new SceneObject("Element");
        var marker = new SceneObject("Marker");
        marker.Transform.Position = new Vector3(x, y, 0);
        var reference = new SceneObject("Reference");
        var scaler = marker.AddComponent<SettingUIScale>();
        scaler._enabled = true;
        scaler.scaleType = type;
        scaler.objectToScale = element;
        scaler.referenceObjectTransform = reference.Transform;
        game.Step();
        Assert.Equal(scaleAfter, element.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Design_units_convert_to_pixels_and_back()
    {
        using var game = new Harness();
        Screen.SetResolution(1920, 1080, false);
        // 1920×1080 makes the factor 1.5 on both axes: 640 × 1.5 = 960 and 360 × 1.5 = 540; the R
        // methods divide by it.
        Assert.Equal(960f, AppController.getMWidth(640f), 3);
        Assert.Equal(540f, AppController.getMHeight(360f), 3);
        Assert.Equal(640f, AppController.getRWidth(960f), 3);
        Assert.Equal(360f, AppController.getRHeight(540f), 3);

        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var collider = b.AddComponent<BoxCollider2D>();
        AppController.ButtonsOff([a, null], false);
        AppController.CollidersOff([b], false);
        Assert.False(a.ActiveSelf);
        Assert.False(collider.Enabled);
    }

    [Fact]
    public void Timed_helpers_hide_animate_and_spin()
    {
        using var game = new Harness();
        var popup = new SceneObject("Popup");
        // Hidden before the component is added, so that the one-second wait begins at
        // SetActive(true) and the frame counts below hold: still shown after 59 frames, gone by
        // 61.
        popup.SetActive(false);
        var hider = popup.AddComponent<WaitAndDisable2D>();
        hider.waitTime = 1f;
        popup.SetActive(true);
        game.Step(59);
        Assert.True(popup.ActiveSelf);
        game.Step(2);
        Assert.False(popup.ActiveSelf);

        var animated = new SceneObject("Animated").AddComponent<Animator>();
        var pulser = new SceneObject("Pulser").AddComponent<WaitAndAnimate>();
        pulser._animator = animated;
        pulser.waitTime = 0.5f;
        pulser.repeateTime = 1f;
        game.Step(60 * 3);                               // fires at 0.5, 1.5 and 2.5 s
        Assert.Equal(3, animated.TimesTriggered("Animate"));
        // The next pulse would fall at 3.5 s, inside these 60 frames, so an unchanged count shows
        // that a hidden target gets no trigger.
        animated.SceneObject.SetActive(false);
        game.Step(60);
        Assert.Equal(3, animated.TimesTriggered("Animate"));

        var spinner = new SceneObject("Spinner").AddComponent<RotatingUI>();
        // The speed counts degrees per frame, not per second: 2 × 10 frames = 20.
        spinner.rotationSpeed = 2f;
        game.Step(10);
        Assert.Equal(20f, spinner.Transform.LocalEulerAngles.Z, 2);
    }
}
