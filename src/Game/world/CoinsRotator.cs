using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.World;

/// <summary>Spins the coins below it: each direct child turns about its own vertical axis at 100° a second of game time.</summary>
public sealed class CoinsRotator : Behaviour
{
    /// <summary>Degrees a second.</summary>
    public const float Speed = 100f;

    public List<Transform> coins = [];

    protected override void Start()
    {
        coins.Clear();
        for (var i = 0; i < Transform.ChildCount; i++) coins.Add(Transform.GetChild(i));
    }

    protected override void Update()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * Time.deltaTime * MathF.PI / 180f);
        for (var i = 0; i < coins.Count; i++)
        {
            var coin = coins[i];
            if (coin.SceneObject.IsDestroyed) continue;
            coin.LocalRotation = coin.LocalRotation * turn;
        }
    }
}
