using System.Numerics;
using System.Text.Json;

namespace Ridgehaul.Engine;

/// <summary>
/// How a surface looks: a colour (with alpha), an optional texture with an offset and a scale (the offset
/// may scroll while the game runs), transparency and whether light and shadow reach it. Shared by every
/// renderer that names it: a change shows on all of them. Loaded from content/materials/*.json
/// (<c>{"color": "#7FA650", "texture": "textures/grass.png", "textureScale": [8, 8]}</c>) or made in code.
/// </summary>
public sealed class Material : Asset
{
    public Color color = Color.White;
    public Texture? texture;
    public Vector2 textureOffset;
    public Vector2 textureScale = Vector2.One;

    /// <summary>Blended over what is behind it using the colour's alpha, drawn after the opaque things.</summary>
    public bool transparent;

    /// <summary>Shows its colour as it is: no sun, no shade, no shadows (fog still applies).</summary>
    public bool unlit;

    /// <summary>
    /// A clear coat from 0 (matt) to 1: a sun highlight that tightens as it rises and the sky mirrored
    /// more at grazing angles (paint, glass, chrome). Lit surfaces only.
    /// </summary>
    public float gloss;

    /// <summary>Drawn from both sides (leaves, flags); otherwise back faces are skipped.</summary>
    public bool doubleSided;

    /// <summary>
    /// Light the surface gives off as strongly as the scene's lamps are lit (<see cref="RenderSettings.lamps"/>):
    /// a lamp's lens glows with it at dusk and in rain and shows only its lit colour by day. Black: none.
    /// </summary>
    public Color emission = Color.Black;

    /// <summary>
    /// Drawn as water (on a pool shape): its colour is the deep water's, with its alpha; the surface ripples,
    /// mirrors the sky, pales and clears towards the shore and breaks into foam where it meets the ground.
    /// </summary>
    public bool water;

    /// <summary>Water: the way and speed (m/s, along the surface's own x and z) its ripples drift, a river's current.</summary>
    public Vector2 flow;

    /// <summary>
    /// Ground: up to four layer colours (grass, dirt, rock, mud on a terrain; surface, verge, stones, ruts on a
    /// road) mixed per vertex by the mesh's colours (red to alpha are the four shares). The <see cref="texture"/>
    /// is then the layers' detail, one grey pattern per channel, laid on the world's x and z every
    /// <see cref="detailSize"/> metres; the pattern that stands proudest wins where layers meet. The
    /// <see cref="gloss"/> is the fourth layer's wetness. Terrains and roads drawn with it carry their shares.
    /// </summary>
    public Color[]? layers;

    /// <summary>
    /// Ground for a road (its mesh's uv is metres across from the centre line and to the nearer edge): the
    /// wheel ruts run this far either side of the centre line (m), between worn verges; 0 for other ground,
    /// which takes its shares from the mesh's colours.
    /// </summary>
    [ContentRange(0, 100)] public float ruts;

    /// <summary>Ground: metres covered by one tile of the detail texture.</summary>
    [ContentRange(0.25, 1000)] public float detailSize = 4f;

    /// <summary>Whether it is a ground material (see <see cref="layers"/>).</summary>
    public bool IsGround => layers is { Length: > 0 };

    public Material() { }

    public Material(Color color, bool transparent = false)
    {
        this.color = color;
        this.transparent = transparent;
    }

    /// <summary>Reads a material file (the asset store's loader for materials).</summary>
    public static Material Load(string fullPath, string contentPath)
    {
        var text = ContentFile.ReadText(fullPath, contentPath);
        var json = ContentParser.ParseJson(text, contentPath);
        if (json.ValueKind != JsonValueKind.Object) throw new ContentException(contentPath, null, "a material must be a JSON object");
        return (Material)ValueReader.ReadRecord(json, typeof(Material), null, contentPath, "Material");
    }

    /// <summary>The grey the engine draws with when a renderer names no material.</summary>
    public static Material Default { get; } = new(new Color(0.8f, 0.8f, 0.8f)) { Name = "Default" };
}
