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


    public static Vector2 getDeltaPositionVector2() => vector2D_getDeltaPositonVector2;

    /// <summary>isDown 1: position of a held single touch; 0: of one that just began; otherwise zero.</summary>
    public static Vector3 getPositionVector3(int isDown) => isDown switch
    {
        1 when isTouched() => touchPosition(),
        0 when isTouchedDown() => touchPosition(),
        _ => Vector3.Zero,
    };

    /// <summary>
    /// When exactly one touch has just begun, whether the 2D collider under it (through the main camera, on the
    /// layers of detectedLayer) is collider2D; also kept in <see cref="status"/>.
    /// </summary>
    public static bool isClicked_2D(Collider2D? collider2D, int detectedLayer)
    {
        status = false;
        if (isTouchedDown() && collider2D is not null) status = ColliderUnderPointer(detectedLayer) == collider2D;
        return status;
    }

    public static bool isClicked_2D(Collider2D? collider2D) => isClicked_2D(collider2D, -1);

    /// <summary>When exactly one touch has just begun, the 2D collider under it (or null).</summary>
    public static Collider2D? isClicked_2D() => isTouchedDown() ? ColliderUnderPointer(-1) : null;

    static Collider2D? ColliderUnderPointer(int layerMask)
    {
        var camera = Camera.main;
        if (camera is null) return null;
        var p = Input.pointerPosition;
        var world = camera.ScreenToWorldPoint(new Vector3(p.X, p.Y, MathF.Abs(camera.Transform.Position.Z)));
        return Physics2D.OverlapPoint(new Vector2(world.X, world.Y), layerMask);
    }

    /// <summary>The world point under a single touch (main camera), remembered in <see cref="vector2D_getPositonVector2"/>; otherwise the last one.</summary>
    public static Vector2 getPositionVector2()
    {
        if (isTouched() && Camera.main is { } camera)
        {
            var p = Input.pointerPosition;
            var world = camera.ScreenToWorldPoint(new Vector3(p.X, p.Y, MathF.Abs(camera.Transform.Position.Z)));
            vector2D_getPositonVector2 = new Vector2(world.X, world.Y);
        }
        return vector2D_getPositonVector2;
    }

    /// <summary>Loads the picture at a resources path (with extension, e.g. "Icons/coin.png") onto an image.</summary>
    public static void ChangeSprite(Image? image, string spriteAddress)
    {
        var sprite = Resources.Load<Texture>(spriteAddress);
        if (image is not null && sprite is not null) image.sprite = sprite;
    }

    /// <summary>Loads the picture at a resources path; the argument is left as it was.</summary>
    public static void ChangeSprite(Texture? sprite, string spriteAddress) => Resources.Load<Texture>(spriteAddress);

    /// <summary>Waits the given whole seconds of game time.</summary>
    public static IEnumerator Waiting(int time)
    {
        yield return new WaitForSeconds(time);
    }
}
