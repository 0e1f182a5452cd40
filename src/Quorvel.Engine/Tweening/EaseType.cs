namespace Quorvel.Engine.Tweening;

/// <summary>How a tween's progress follows its time. A turntable turns at a constant rate, so linear is all the viewer needs.</summary>
public enum EaseType
{
    Linear,
}
