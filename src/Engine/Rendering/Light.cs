using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>The sun: a directional light shining along its object's forward (−Z). The first enabled one lights the scene.</summary>
public class Light : Behaviour
{
    /// <summary>Where the sun comes from when a scene has no light: the upper left, a little behind the viewer.</summary>
    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(0.55f, -0.75f, -0.35f));

    public Color color = Color.FromBytes(0xFF, 0xF1, 0xDC);
    public float intensity = 1f;

    /// <summary>Whether it casts shadows (at the quality levels that draw them).</summary>
    public bool shadows = true;

    /// <summary>The unit direction the light travels in.</summary>
    public Vector3 direction => Transform.Forward;

    protected internal override void OnEnable() => Runtime.Service<RenderWorld>().Add(this);
    protected internal override void OnDisable() => Runtime.Service<RenderWorld>().Remove(this);
}

/// <summary>
/// Ambient light, distance fog, the sky's colours and its clouds for the scenes loaded (the first enabled one counts).
/// Without one, the defaults below apply: the palette's sky and 35 % ambient light, fog from 60 m.
/// </summary>
public class RenderSettings : Behaviour
{
    public Color ambientColor = Color.FromBytes(0xDC, 0xEB, 0xF5);
    public float ambientIntensity = 0.35f;
    public bool fog = true;
    public Color fogColor = Color.FromBytes(0xDC, 0xEB, 0xF5);
    public float fogStart = 60f;
    public float fogEnd = 260f;
    public Color skyTop = Color.FromBytes(0x7D, 0xB8, 0xE8);
    public Color skyHorizon = Color.FromBytes(0xDC, 0xEB, 0xF5);

    /// <summary>How much of the sky the clouds cover, 0 (clear) to 1 (overcast).</summary>
    public float cloudCover = 0.35f;
    /// <summary>The clouds' sunlit tops.</summary>
    public Color cloudColor = Color.FromBytes(0xFA, 0xFC, 0xFF);
    /// <summary>The clouds' undersides, where they are thick.</summary>
    public Color cloudShade = Color.FromBytes(0xB4, 0xC3, 0xD4);

    /// <summary>
    /// How strongly lamps are lit, 0 (by day: off) to 1 (at dusk, in rain): lenses glow with their material's
    /// <see cref="Material.emission"/> and each <see cref="Lamp"/> shows its halo this strongly.
    /// </summary>
    [ContentRange(0, 1)] public float lamps;

    /// <summary>
    /// How wet the rain has left the ground, 0 (dry) to 1: every ground surface darkens a little and mirrors
    /// the sky, most in its hollows and ruts, as a wet material's mud does (<see cref="Material.gloss"/>).
    /// </summary>
    [ContentRange(0, 1)] public float wetness;

    protected internal override void OnEnable() => Runtime.Service<RenderWorld>().Add(this);
    protected internal override void OnDisable() => Runtime.Service<RenderWorld>().Remove(this);
}
