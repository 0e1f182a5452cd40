using System.Numerics;

namespace Quorvel.Viewer.ToothViewer;

/// <summary>
/// The proportions of each kind of tooth, after the average upper permanent teeth, in units where the cervical
/// line is at y = 0 and the whole tooth is about 1.2 tall (the mesh is scaled to exactly that afterwards).
/// </summary>
public static class ToothCatalog
{
    public static ToothShape Shape(ToothKind kind) => kind switch
    {
        // A broad, flat crown ending in a straight incisal edge; one conical root.
        ToothKind.CentralIncisor => new ToothShape(
            kind, crownHeight: 0.46f, halfWidth: 0.215f, labial: 0.16f, lingual: 0.13f, neck: 0.7f, top: new Vector2(0.96f, 0.28f), squareness: 2.6f, trunkDepth: 0, contour: 0.7f,
            [new Cusp(0.01f, 0, 0.07f, 0.4f, 0.19f)],
            [new RootForm(Vector2.Zero, new Vector2(-0.01f, -0.02f), 0.06f, -0.62f, 0.13f, 0.04f, 1.05f)]),
        ToothKind.LateralIncisor => new ToothShape(
            kind, crownHeight: 0.43f, halfWidth: 0.17f, labial: 0.14f, lingual: 0.115f, neck: 0.7f, top: new Vector2(0.9f, 0.3f), squareness: 2.4f, trunkDepth: 0, contour: 0.65f,
            [new Cusp(0.01f, 0.01f, 0.07f, 0.4f, 0.14f)],
            [new RootForm(Vector2.Zero, new Vector2(-0.01f, -0.03f), 0.06f, -0.66f, 0.11f, 0.035f, 1.1f)]),

        // A single pointed cusp with sloping ridges on either side; the longest root.
        ToothKind.Canine => new ToothShape(
            kind, crownHeight: 0.34f, halfWidth: 0.19f, labial: 0.18f, lingual: 0.16f, neck: 0.74f, top: new Vector2(0.88f, 0.6f), squareness: 2.2f, trunkDepth: 0, contour: 0.6f,
            [new Cusp(0.02f, 0, 0.07f, 0.16f, 0.045f), new Cusp(0.02f, 0, 0.12f, 0.22f, 0.13f)],
            [new RootForm(Vector2.Zero, new Vector2(-0.01f, -0.03f), 0.06f, -0.7f, 0.125f, 0.04f, 1.25f)]),

        // Two cusps, cheek side and palate side; the first premolar splits into two roots.
        ToothKind.FirstPremolar => new ToothShape(
            kind, crownHeight: 0.3f, halfWidth: 0.175f, labial: 0.22f, lingual: 0.2f, neck: 0.74f, top: new Vector2(0.85f, 0.78f), squareness: 2.3f, trunkDepth: 0.2f, contour: 0.4f,
            [new Cusp(0.1f, 0, 0.13f, 0.1f, 0.12f), new Cusp(-0.1f, 0, 0.1f, 0.1f, 0.12f)],
            [
                new RootForm(new Vector2(0.07f, 0.01f), new Vector2(0.13f, 0.04f), 0.04f, -0.66f, 0.08f, 0.032f, 1.1f),
                new RootForm(new Vector2(-0.07f, -0.01f), new Vector2(-0.13f, -0.07f), 0.04f, -0.62f, 0.08f, 0.032f, 1.1f),
            ]),
        ToothKind.SecondPremolar => new ToothShape(
            kind, crownHeight: 0.3f, halfWidth: 0.17f, labial: 0.22f, lingual: 0.2f, neck: 0.74f, top: new Vector2(0.85f, 0.8f), squareness: 2.3f, trunkDepth: 0, contour: 0.4f,
            [new Cusp(0.1f, 0, 0.11f, 0.1f, 0.13f), new Cusp(-0.1f, 0, 0.1f, 0.1f, 0.13f)],
            [new RootForm(Vector2.Zero, new Vector2(-0.01f, -0.03f), 0.06f, -0.7f, 0.12f, 0.038f, 1.45f)]),

        // Four cusps around a central pit; two roots on the cheek side, one under the palate.
        ToothKind.FirstMolar => new ToothShape(
            kind, crownHeight: 0.3f, halfWidth: 0.27f, labial: 0.29f, lingual: 0.27f, neck: 0.76f, top: new Vector2(0.86f, 0.84f), squareness: 2.7f, trunkDepth: 0.16f, contour: 0.38f,
            [
                new Cusp(0.13f, 0.12f, 0.1f, 0.1f, 0.1f), new Cusp(0.13f, -0.12f, 0.09f, 0.1f, 0.1f),
                new Cusp(-0.13f, 0.11f, 0.11f, 0.11f, 0.11f), new Cusp(-0.12f, -0.13f, 0.07f, 0.1f, 0.1f),
            ],
            [
                new RootForm(new Vector2(0.11f, 0.12f), new Vector2(0.13f, 0.19f), 0.04f, -0.6f, 0.09f, 0.033f),
                new RootForm(new Vector2(0.11f, -0.12f), new Vector2(0.14f, -0.17f), 0.04f, -0.55f, 0.085f, 0.033f),
                new RootForm(new Vector2(-0.12f, 0), new Vector2(-0.25f, 0), 0.04f, -0.63f, 0.1f, 0.036f, 1.2f, 0),
            ]),
        ToothKind.SecondMolar => new ToothShape(
            kind, crownHeight: 0.3f, halfWidth: 0.245f, labial: 0.27f, lingual: 0.25f, neck: 0.76f, top: new Vector2(0.84f, 0.82f), squareness: 2.6f, trunkDepth: 0.2f, contour: 0.38f,
            [
                new Cusp(0.12f, 0.11f, 0.1f, 0.1f, 0.1f), new Cusp(0.12f, -0.11f, 0.08f, 0.1f, 0.1f),
                new Cusp(-0.12f, 0.07f, 0.11f, 0.12f, 0.12f),
            ],
            [
                new RootForm(new Vector2(0.1f, 0.1f), new Vector2(0.12f, 0.14f), 0.04f, -0.58f, 0.085f, 0.032f),
                new RootForm(new Vector2(0.1f, -0.1f), new Vector2(0.12f, -0.13f), 0.04f, -0.55f, 0.08f, 0.032f),
                new RootForm(new Vector2(-0.11f, 0), new Vector2(-0.2f, -0.02f), 0.04f, -0.6f, 0.095f, 0.035f, 1.2f, 0),
            ]),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No proportions for this kind of tooth."),
    };
}
