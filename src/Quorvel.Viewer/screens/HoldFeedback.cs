using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Screens;

/// <summary>
/// The remote's hold-to-activate timing: the feedback stays empty for the first half second, so a short press shows
/// nothing, then fills by one per second and is full when a release would act.
/// </summary>
public static class HoldFeedback
{
    /// <summary>A release acts only after a hold strictly longer than this.</summary>
    public const float ActivateAfterSeconds = 1.5f;

    private const float EmptyForSeconds = 0.5f;

    public static float Fill(float heldSeconds) => heldSeconds > EmptyForSeconds ? heldSeconds - EmptyForSeconds : 0f;

    /// <summary>
    /// One frame of a hold of a button (whether it went down and was released this frame, as its reader sees it): a
    /// press empties the feedback and starts counting, a release empties it and clears the counter, and while held
    /// the frame time is added and the feedback follows. Returns true in the frame of a release after a hold longer
    /// than <see cref="ActivateAfterSeconds"/>.
    /// </summary>
    public static bool Step(bool wentDown, bool released, float deltaTime, ref bool counting, ref float counter, Image? feedback)
    {
        var activate = false;
        if (wentDown)
        {
            SetFill(feedback, 0f);
            counting = true;
        }

        if (released)
        {
            SetFill(feedback, 0f);
            counting = false;
            activate = counter > ActivateAfterSeconds;
            counter = 0f;
        }

        if (counting)
        {
            counter += deltaTime;
            SetFill(feedback, Fill(counter));
        }

        return activate;
    }

    private static void SetFill(Image? feedback, float amount)
    {
        if (feedback is not null)
        {
            feedback.FillAmount = amount;
        }
    }
}
