using System.Numerics;

namespace Ridgehaul.Tools.VehicleBuilder;

/// <summary>
/// A door leaf that swings on a vertical hinge: an object at the hinge with an animator (states "Closed",
/// "Open", "Close" on the bool "open") and a <c>DoorAnim</c>; the level opens it for the passengers. The parts
/// of the leaf are built as its children, placed from the hinge.
/// </summary>
static class DoorLeaf
{
    /// <summary>Seconds the leaf takes to swing open or shut.</summary>
    const float Swing = 0.45f;

    /// <summary>A hinge at the given point that opens by degrees about its vertical axis (positive turns +z towards +x).</summary>
    public static Node Hinge(Node parent, string name, Vector3 hinge, float degrees) =>
        parent.Child(name, hinge)
            .With(new Comp("Animator",
                ("defaultState", "Closed"),
                ("states", new[]
                {
                    new Rec(("name", "Closed"), ("clip", "None")),
                    new Rec(("name", "Open"), ("clip", "DoorOpen"), ("duration", Swing), ("loop", false), ("amplitude", degrees)),
                    new Rec(("name", "Close"), ("clip", "DoorClose"), ("duration", Swing), ("loop", false), ("amplitude", degrees)),
                }),
                ("transitions", new[]
                {
                    new Rec(("from", "Closed"), ("to", "Open"), ("boolName", "open"), ("boolValue", true)),
                    new Rec(("from", "Close"), ("to", "Open"), ("boolName", "open"), ("boolValue", true)),
                    new Rec(("from", "Open"), ("to", "Close"), ("boolName", "open"), ("boolValue", false)),
                })))
            .With(new Comp("DoorAnim"));
}
