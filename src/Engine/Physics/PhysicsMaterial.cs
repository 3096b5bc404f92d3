using System.Text.Json;

namespace Ridgehaul.Engine;

/// <summary>
/// How a surface grips and bounces. Loaded from <c>content/physics/*.json</c>
/// (<c>{"dynamicFriction": 0.5, "staticFriction": 0.6, "bounciness": 0}</c>, every key optional) or made in code.
/// Two touching solids use the average of their frictions and the larger bounciness. A wheel's grip is its
/// friction curve times the ground's <see cref="dynamicFriction"/> (1 where the ground has no material, so
/// tarmac at 1 means full grip and mud at 0.45 a bit under half).
/// </summary>
public sealed class PhysicsMaterial : Asset
{
    /// <summary>Friction of the default surface (colliders without a material) against solids.</summary>
    public const float DefaultFriction = 0.6f;

    /// <summary>Friction while sliding, 0 (ice) upwards; also the grip factor for wheels.</summary>
    public float dynamicFriction = DefaultFriction;

    /// <summary>Friction at rest.</summary>
    public float staticFriction = DefaultFriction;

    /// <summary>0 (no bounce) to 1 (keeps all its speed).</summary>
    public float bounciness;

    public PhysicsMaterial() { }

    public PhysicsMaterial(string name, float dynamicFriction = DefaultFriction, float staticFriction = DefaultFriction, float bounciness = 0f)
    {
        Name = name;
        this.dynamicFriction = dynamicFriction;
        this.staticFriction = staticFriction;
        this.bounciness = bounciness;
    }

    /// <summary>The material's name (the file name for a loaded one).</summary>
    public string name
    {
        get => Name;
        set => Name = value ?? "";
    }

    /// <summary>Reads a material file; an unknown key or a value out of range is a <see cref="ContentException"/>.</summary>
    internal static PhysicsMaterial Parse(string json, string path)
    {
        var material = new PhysicsMaterial();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new ContentException(path, null, $"is not valid JSON: {e.Message}", e); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException(path, null, "a physics material is a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "name":
                        if (p.Value.ValueKind != JsonValueKind.String) throw new ContentException(path, "name", "expected text");
                        material.Name = p.Value.GetString()!;
                        break;
                    case "dynamicFriction": material.dynamicFriction = Number(p, path, 0f, 10f); break;
                    case "staticFriction": material.staticFriction = Number(p, path, 0f, 10f); break;
                    case "bounciness": material.bounciness = Number(p, path, 0f, 1f); break;
                    default:
                        throw new ContentException(path, p.Name, "a physics material has dynamicFriction, staticFriction, bounciness and name only");
                }
            }
        }
        return material;
    }

    static float Number(JsonProperty p, string path, float min, float max)
    {
        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetSingle(out var v) || !float.IsFinite(v))
            throw new ContentException(path, p.Name, "expected a number");
        if (v < min || v > max) throw new ContentException(path, p.Name, $"must lie between {min} and {max}");
        return v;
    }

    public override string ToString() => $"PhysicsMaterial({(Path.Length > 0 ? Path : Name)})";
}
