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
}
