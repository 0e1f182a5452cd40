namespace Quorvel.Viewer.ToothViewer;

/// <summary>The teeth of one side of the upper jaw, from the front of the mouth to the back.</summary>
public enum ToothKind
{
    CentralIncisor,
    LateralIncisor,
    Canine,
    FirstPremolar,
    SecondPremolar,
    FirstMolar,
    SecondMolar,
}
