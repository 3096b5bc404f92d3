using System.Collections;
using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Util;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// Touch queries on the desktop: the left mouse button is the one finger, the pointer its position.
/// </summary>
public static class Utility
{
    public static bool status;
    public static TouchPhase touchPhase;
    public static Vector2 vector2D_getPositonVector2;
    public static Vector2 vector2D_getDeltaPositonVector2;
    public static Vector2 previousPositionVector2;
    public static float previousTimeInMilliSeconds;

    /// <summary>Exactly one finger on the screen.</summary>
    public static bool isTouched() => Input.touchCount == 1 && Input.GetPointer();

    /// <summary>Exactly one finger, whose touch began this frame.</summary>
    public static bool isTouchedDown() => Input.touchCount == 1 && Input.GetPointerDown();

    public static Vector3 touchPosition()
    {
        var p = Input.pointerPosition;
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>Phase of a touch; the desktop has only touch 0, any other reads as cancelled.</summary>
    public static TouchPhase getTouched_Phase2D(int touchedIndex)
    {
        touchPhase = touchedIndex != 0 ? TouchPhase.Canceled
            : Input.GetPointerDown() ? TouchPhase.Began
            : Input.GetPointerUp() ? TouchPhase.Ended
            : !Input.GetPointer() ? TouchPhase.Canceled
            : Input.pointerDelta.LengthSquared() > 0f ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return touchPhase;
    }

    /// <summary>While one finger touches, remembers and returns its position; otherwise the last one.</summary>
    public static Vector2 getPositionVector2()
    {
        if (isTouched()) vector2D_getPositonVector2 = Input.pointerPosition;
        return vector2D_getPositonVector2;
    }

    public static Vector2 getDeltaPositionVector2() => vector2D_getDeltaPositonVector2;

    /// <summary>isDown 1: position of a held single touch; 0: of one that just began; otherwise zero.</summary>
    public static Vector3 getPositionVector3(int isDown) => isDown switch
    {
        1 when isTouched() => touchPosition(),
        0 when isTouchedDown() => touchPosition(),
        _ => Vector3.Zero,
    };

    /// <summary>Waits the given whole seconds of game time.</summary>
    public static IEnumerator Waiting(int time)
    {
        yield return new WaitForSeconds(time);
    }
}
