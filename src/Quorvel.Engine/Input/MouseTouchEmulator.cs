using System.Numerics;

namespace Quorvel.Engine.Input;

/// <summary>
/// Touches made from the mouse where there is no touch screen: the left button is one finger; a right-button
/// drag is a two-finger pinch, the fingers symmetric about the press point (dragging right spreads them); the
/// wheel makes a short pinch, one step of <see cref="WheelStep"/> per notch.
/// </summary>
public sealed class MouseTouchEmulator
{
    /// <summary>Half the finger distance when a pinch begins.</summary>
    public static readonly Vector2 PinchHalfSpan = new(120f, 0f);

    public const float WheelStep = 1.1f;

    private Vector2? lastLeft;
    private Vector2? rightPress;
    private Vector2 lastPinchOffset;
    private float wheelRatio = -1f;
    private Vector2 wheelCentre;
    private float pendingNotches;

    /// <summary>The fingers of this frame from the pointer, the buttons as the input model sees them held, and the wheel.</summary>
    public List<Touch> Update(Vector2 pointer, bool leftHeld, bool rightHeld, float wheelNotches)
    {
        var touches = new List<Touch>();
        if (LeftFinger(leftHeld, pointer) is { } left)
        {
            touches.Add(left);
            wheelRatio = -1f;
            return touches;
        }

        if (RightPinch(rightHeld, pointer, touches))
        {
            wheelRatio = -1f;
            return touches;
        }

        WheelPinch(wheelNotches, pointer, touches);
        return touches;
    }

    private Touch? LeftFinger(bool held, Vector2 pointer)
    {
        if (held && lastLeft is null)
        {
            lastLeft = pointer;
            return new Touch(0, pointer, Vector2.Zero, TouchPhase.Began);
        }

        if (held)
        {
            var delta = pointer - lastLeft!.Value;
            lastLeft = pointer;
            return new Touch(0, pointer, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
        }

        if (lastLeft is { } last)
        {
            lastLeft = null;
            return new Touch(0, pointer, pointer - last, TouchPhase.Ended);
        }

        return null;
    }

    private bool RightPinch(bool held, Vector2 pointer, List<Touch> touches)
    {
        if (held && rightPress is null)
        {
            rightPress = pointer;
            lastPinchOffset = PinchHalfSpan;
            AddPair(touches, pointer, PinchHalfSpan, Vector2.Zero, TouchPhase.Began);
            return true;
        }

        if (rightPress is not { } centre)
        {
            return false;
        }

        // Dragging right spreads the fingers, left brings them together; never past each other.
        var offset = PinchHalfSpan + new Vector2(pointer.X - centre.X, 0f);
        offset.X = MathF.Max(offset.X, 4f);
        var delta = offset - lastPinchOffset;
        lastPinchOffset = offset;
        if (held)
        {
            AddPair(touches, centre, offset, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
        }
        else
        {
            AddPair(touches, centre, offset, delta, TouchPhase.Ended);
            rightPress = null;
        }

        return true;
    }

    private void WheelPinch(float notches, Vector2 pointer, List<Touch> touches)
    {
        if (notches != 0f && wheelRatio < 0f)
        {
            wheelRatio = 1f;
            wheelCentre = pointer;
            AddPair(touches, wheelCentre, PinchHalfSpan, Vector2.Zero, TouchPhase.Began);

            // The next frame carries this frame's turn of the wheel as the pinch's first movement.
            pendingNotches = notches;
            return;
        }

        if (wheelRatio < 0f)
        {
            return;
        }

        notches += pendingNotches;
        pendingNotches = 0f;
        if (notches != 0f)
        {
            var before = PinchHalfSpan * wheelRatio;
            wheelRatio *= MathF.Pow(WheelStep, notches);
            var offset = PinchHalfSpan * wheelRatio;
            AddPair(touches, wheelCentre, offset, offset - before, TouchPhase.Moved);
        }
        else
        {
            AddPair(touches, wheelCentre, PinchHalfSpan * wheelRatio, Vector2.Zero, TouchPhase.Ended);
            wheelRatio = -1f;
        }
    }

    private static void AddPair(List<Touch> touches, Vector2 centre, Vector2 halfSpan, Vector2 delta, TouchPhase phase)
    {
        touches.Add(new Touch(0, centre - halfSpan, -delta, phase));
        touches.Add(new Touch(1, centre + halfSpan, delta, phase));
    }
}
