using System.Collections;
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Util;

namespace Ridgehaul.Game.World;

/// <summary>
/// Puts up a stepped pyramid of blocks, one block a frame so it visibly grows: either by revealing the
/// blocks placed below <see cref="pyramid"/> (M, or <see cref="Build"/>), or by generating a fresh one from
/// <see cref="sampleBlock"/> with slightly varied colours and sizes (N, or <see cref="BuildFromScratch"/>).
/// A generated pyramid is laid out from the builder's own position and rotation (its holder is a child of the
/// builder's object): blocks 1 apart on x and z,
/// layers 0.5 up, each layer one block narrower and shifted half a block, so it sits centred on the one below.
/// Only one generation runs at a time; a new one throws away what the last one built.
/// </summary>
public sealed class PyramidBuilder : Behaviour
{
    static readonly Random Dice = new();

    public Transform? pyramid;
    public SceneObject? sampleBlock;
    public int pyramidSize = 5;
    public bool isShallow;

    /// <summary>Holds the blocks of the current generated pyramid; destroying it destroys them.</summary>
    public SceneObject? parent;

    public Routine? buildPyramidFromScratchCoroutine;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.M)) Build();
        if (Input.GetKeyDown(Key.N)) BuildFromScratch();
    }

    /// <summary>Hides every pre-placed block, then shows them again in child order, one every three frames.</summary>
    public void Build()
    {
        if (pyramid is null) return;
        for (var i = 0; i < pyramid.ChildCount; i++) pyramid.GetChild(i).SceneObject.SetActive(false);
        StartRoutine(Reveal(pyramid));
    }

    /// <summary>Starts a new generated pyramid, stopping (and discarding) one that is still going up.</summary>
    public void BuildFromScratch()
    {
        if (buildPyramidFromScratchCoroutine is not null) StopRoutine(buildPyramidFromScratchCoroutine);
        buildPyramidFromScratchCoroutine = StartRoutine(Generate());
    }

    /// <summary>Red, green and blue each uniform in [0.8, 1], opaque.</summary>
    public static Color GetRandomColor() => new(Uniform(0.8f, 1f), Uniform(0.8f, 1f), Uniform(0.8f, 1f), 1f);

    /// <summary>(uniform [0.95, 1], 0.5, uniform [0.95, 1]).</summary>
    public static Vector3 GetRandomScale() => new(Uniform(0.95f, 1f), 0.5f, Uniform(0.95f, 1f));

    static float Uniform(float min, float max) => min + (float)Dice.NextDouble() * (max - min);

    static IEnumerator Reveal(Transform blocks)
    {
        for (var i = 0; i < blocks.ChildCount; i++)
        {
            blocks.GetChild(i).SceneObject.SetActive(true);
            yield return null;
            yield return null;
            yield return null;
        }
    }

    IEnumerator Generate()
    {
        float x = 0f, y = 0f, z = 0f;
        var side = pyramidSize;

        Destroy(parent);
        // The holder hangs below the builder, so the pyramid stands where the builder does and lives in its scene.
        parent = new SceneObject("Generated pyramid");
        parent.Transform.SetParent(Transform, worldPositionStays: false);
        var holder = parent;

        for (var i = 0; i < pyramidSize; i++)
        {
            x = 0.5f * i;
            z = 0.5f * i;
            for (var j = 0; j < side; j++)
            {
                for (var k = 0; k < side; k++)
                {
                    var inner = j != 0 && j != side - 1 && k != 0 && k != side - 1;
                    if (isShallow && inner)
                    {
                        x += 1f;
                        continue;
                    }
                    if (sampleBlock is not null && !holder.IsDestroyed) PlaceBlock(holder, new Vector3(x, y, z), $"Block: {j + 1}.{i + 1}.{k + 1}");
                    yield return null;
                    x += 1f;
                }
                x = 0.5f * i;
                z += 1f;
            }
            side--;
            y += 0.5f;
        }
    }

    void PlaceBlock(SceneObject holder, Vector3 local, string name)
    {
        var block = SceneObject.Instantiate(sampleBlock!, holder.Transform.TransformPoint(local), holder.Transform.Rotation);
        block.Name = name;
        block.SetActive(true);
        // Each block gets a material of its own, so tinting one leaves the sample and the others alone.
        if (block.GetComponentInChildren<MeshRenderer>() is { } renderer)
        {
            renderer.material = MaterialCopy.WithColor(renderer.material ?? Material.Default, GetRandomColor());
        }
        block.Transform.LocalScale = GetRandomScale();
        block.Transform.SetParent(holder.Transform, worldPositionStays: true);
    }
}
