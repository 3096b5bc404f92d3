using Ridgehaul.Engine;

namespace Ridgehaul.Game.World;

/// <summary>
/// The tag names, interface texts and reusable waits that gameplay components share. The waits are made
/// once and handed out again and again: a routine that yields one waits its full time from that moment.
/// </summary>
public static class StaticObjects
{
    public const string PlayerTag = "Player";
    public const string AreaTriggerTag = "AreaTrigger";
    public const string CheckPointTag = "CheckPoint";
    public const string MudTag = "mud";
    public const string Vehicle = "Vehicle";
    public const string ParkingPointTag = "ParkingPoint";
    public const string CoinTag = "Coin";
    public const string PickPointTag = "PickPoint";
    public const string MainTex = "_MainTex";
    public const string WaterTag = "Water";
    public const string BuyText = "Buy: ";
    public const string InsectsTag = "Insects";
    public const string FailTag = "Fail";

    public const string PlayStr = "PLAY";
    public const string CompletedStr = "COMPLETED";
    public const string LockedStr = "LOCKED";
    public const string nextRefillText = "Next Refill In  ";
    public const string colonText = " : ";
    public const string percentage = " %";

    /// <summary>One second of game time.</summary>
    public static readonly WaitForSeconds waitOneSecond = new(1f);

    /// <summary>Half a second of game time.</summary>
    public static readonly WaitForSeconds waitHalfSecond = new(0.5f);

    /// <summary>A fiftieth of a second of game time (coin count-ups).</summary>
    public static readonly WaitForSeconds wait_02Seconds = new(0.02f);

    public static readonly WaitForEndOfFrame waitFrame = WaitForEndOfFrame.Instance;
    public static readonly WaitForFixedUpdate waitFixedUpdate = WaitForFixedUpdate.Instance;

    /// <summary>Whether a collider belongs to the player's vehicle: its own object, or the object of its rigid body, is tagged "Player".</summary>
    public static bool IsPlayer(Collider? other) =>
        other is not null && (other.CompareTag(PlayerTag) || other.attachedRigidbody is { } rb && rb.CompareTag(PlayerTag));

    /// <summary>Whether a contact is with the player's vehicle (the collider's object or its body's object is tagged "Player").</summary>
    public static bool IsPlayer(Collision collision) => IsPlayer(collision.collider);
}
