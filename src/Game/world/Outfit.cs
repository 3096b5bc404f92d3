using Ridgehaul.Engine;

namespace Ridgehaul.Game.World;

/// <summary>
/// Dresses a character from small wardrobes of shared materials: every renderer below it that wears the
/// first material of a list (the template's own colours) is given one picked from that list instead. The
/// pick follows from the character's name and where it stands, so the same level always dresses its
/// passengers alike and two passengers side by side rarely match. Listens to: nothing. Raises: nothing.
/// </summary>
public sealed class Outfit : Behaviour
{
    public Material[] shirts = [];
    public Material[] trousers = [];
    public Material[] hair = [];
    public Material[] skins = [];

    protected override void Awake()
    {
        var seed = Seed();
        var picks = new (Material[] List, Material? Pick)[]
        {
            (shirts, Pick(shirts, seed)), (trousers, Pick(trousers, seed >> 7)), (hair, Pick(hair, seed >> 13)), (skins, Pick(skins, seed >> 19)),
        };
        foreach (var renderer in SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            foreach (var (list, pick) in picks)
                if (pick is not null && list.Length > 0 && renderer.material == list[0])
                {
                    renderer.material = pick;
                    break;
                }
    }

    static Material? Pick(Material[] list, uint seed) => list.Length == 0 ? null : list[(int)(seed % (uint)list.Length)];

    /// <summary>An FNV-1a hash of the name and the metre the character stands on.</summary>
    uint Seed()
    {
        var hash = 2166136261u;
        void Add(int value)
        {
            hash = (hash ^ (uint)value) * 16777619u;
        }
        foreach (var c in SceneObject.Name) Add(c);
        var p = Transform.Position;
        Add((int)MathF.Floor(p.X));
        Add((int)MathF.Floor(p.Z));
        hash ^= hash >> 15;
        hash *= 0x2C1B3C6Du;
        hash ^= hash >> 12;
        return hash;
    }
}
