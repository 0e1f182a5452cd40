/*
 * Checks how FilterMotionInput reduces a list of faces to one position and hands it to the
 * rotation controller, with and without the Kalman filter. ProcessPositions makes the choice, and
 * SetNewAngles stores it and writes the controller's lastPosition. Results depend on earlier
 * calls, through both the stored position and the filter state, so the order of calls within a
 * test matters.
 */
using System.Numerics;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Tracking;

namespace Quorvel.Viewer.Tests.Tracking;

public class FilterMotionInputTests
{
    private readonly World world = new(new Log { WriteToConsole = false });
    private readonly FilterMotionInput filter;
    private readonly RotationControllerByHeadOrientation rotation;

    /// <summary>
    /// xUnit builds a new instance for every test case, so no stored position or filter state
    /// carries over between them.
    /// </summary>
    public FilterMotionInputTests()
    {
        var system = world.CreateObject("System");
        filter = system.AddComponent<FilterMotionInput>();
        rotation = system.AddComponent<RotationControllerByHeadOrientation>();
        filter.rotationController = rotation;
        world.Step(1f / 60f);
    }

    /// <summary>
    /// An empty list returns the stored position (7, 8). A lone face is taken even without area. Of
    /// areas 100 and 50 the smaller is chosen, but a face of zero area is passed over when there
    /// are several, and if none has area the result is null.
    /// </summary>
    public static TheoryData<Face[], Vector2?> Choices => new()
    {
        { [], new Vector2(7, 8) },
        { [new Face(10, 20, 0, 0)], new Vector2(10, 20) },
        { [new Face(1, 1, 10, 10), new Face(2, 2, 5, 10)], new Vector2(2, 2) },
        { [new Face(1, 1, 10, 10), new Face(2, 2, 0, 10)], new Vector2(1, 1) },
        { [new Face(1, 1, 0, 10), new Face(2, 2, 5, 0)], null },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void OnePositionIsChosenFromTheFaces(Face[] faces, Vector2? expected)
    {
        filter.newObjectPosition = new Vector2(7, 8);
        Assert.Equal(expected, filter.ProcessPositions(faces));
    }

    [Fact]
    public void FacesWithoutAreaLeaveEverythingAsItWas()
    {
        filter.newObjectPosition = new Vector2(7, 8);
        rotation.lastPosition = new Vector2(3, 4);
        filter.SetNewAngles([new Face(1, 1, 0, 10), new Face(2, 2, 5, 0)], 640, 480, 1);
        Assert.Equal(new Vector2(7, 8), filter.newObjectPosition);
        Assert.Equal(new Vector2(3, 4), rotation.lastPosition);
    }

    [Fact]
    public void TheLeftVectorIsTheLastOfTheSmallestX()
    {
        // Two vectors share the smallest x of 1, and the later one wins. An empty list yields the
        // start values of plus and minus 2 to the 31st, so callers must handle that case
        // themselves.
        Assert.Equal(new Vector2(1, 5), VectorHelper.LeftVector([new Vector2(3, 0), new Vector2(1, 2), new Vector2(1, 5)]));
        Assert.Equal(new Vector2(2147483648f, -2147483648f), VectorHelper.LeftVector([]));
    }

    [Fact]
    public void TheKalmanFilterFirstPassesItsZeroPredictionThenMovesTowardTheMeasurement()
    {
        filter.setUseKalmanFilter();
        filter.SetNewAngles([new Face(100, 50, 10, 10)], 640, 480, 1);
        Assert.Equal(Vector2.Zero, rotation.lastPosition);

        // By hand: P⁻ = F·P·Fᵀ + Q gives 0.0002 + 0.0001 on the position; the gain is 0.0003 / (0.0003 + 0.1),
        // so the corrected position is 100 × that gain, and the next prediction adds the corrected velocity.
        filter.SetNewAngles([new Face(100, 50, 10, 10)], 640, 480, 1);
        // The position gain is about 0.00299 and the velocity gain about 0.00100, so the expected
        // x is roughly 0.299 + 0.100 = 0.399. The comparison rounds to two decimals.
        var p = 0.0003 / 0.1003;
        var pv = 0.0001 / 0.1003;
        var expectedX = 100 * p + 100 * pv;
        Assert.Equal(expectedX, rotation.lastPosition.X, 2);
        Assert.True(rotation.lastPosition.X > 0 && rotation.lastPosition.X < 100);
    }

    [Fact]
    public void AnEmptyListRepeatsThePreviousPositionAndStillAdvancesTheFilter()
    {
        filter.SetNewAngles([new Face(100, 50, 10, 10)], 640, 480, 1);
        filter.SetNewAngles([], 640, 480, 1);
        Assert.Equal(new Vector2(100, 50), rotation.lastPosition);
        filter.setUseKalmanFilter();
        // The first filtered call only passes on the zero prediction. The second can be above zero
        // only if the empty list fed the remembered (100, 50) in as a measurement.
        filter.SetNewAngles([], 640, 480, 1);
        filter.SetNewAngles([], 640, 480, 1);
        Assert.True(rotation.lastPosition.X > 0);
    }

    [Fact]
    public void TogglingShowsTheFilterState()
    {
        filter.DebugText = world.CreateObject("Debug").AddComponent<Text>();
        filter.setUseKalmanFilter();
        Assert.Equal("KalmanFilter : On", filter.DebugText.Value);
        filter.setUseKalmanFilter();
        Assert.Equal("KalmanFilter : Off", filter.DebugText.Value);
    }
}
