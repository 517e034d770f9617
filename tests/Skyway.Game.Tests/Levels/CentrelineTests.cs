/*
 * Lays short tracks with Centreline.Lay and compares the sampled line with positions worked out by
 * hand. Tracks start 40 up with heading 0, which runs along +Z, and direction 1 turns right,
 * towards +X. Spans follow the order of the pieces, and the last sample of a span marks where its
 * piece ends. The final test hands the samples to TrackBuilder.KeptSamples and measures how far
 * the thinned line strays.
 */
using System.Numerics;
using Skyway.Game.Content.Levels;

namespace Skyway.Game.Tests.Levels;

public sealed class CentrelineTests
{
    /// <summary>
    /// Builds a piece from just the values its kind needs; the rest stay zero, and the direction is
    /// right unless given.
    /// </summary>
    static PieceData P(PieceKind kind, float length = 0, float angle = 0, float radius = 0, int dir = 1, float rise = 0, float bank = 0, float drop = 0) =>
        new() { Kind = kind, Place = kind.ToString(), Length = length, Angle = angle, Radius = radius, Direction = dir, Rise = rise, Bank = bank, Drop = drop };

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Pieces_join_end_to_end_and_turn_the_way_they_say()
    {
        var line = Centreline.Lay(new Vector3(0, 40, 0), 0, [
            P(PieceKind.Straight, length: 100),
            P(PieceKind.Curve, angle: 90, radius: 50, dir: 1),
            P(PieceKind.Slope, length: 80, rise: 8),
            P(PieceKind.Gap, length: 20, drop: 2),
            P(PieceKind.Banked, angle: 90, radius: 60, dir: -1, bank: 12),
        ], 13);

        Near(new Vector3(0, 40, 100), line.At(100).Position);
        // A right quarter turn of radius 50: 50 m on and 50 m to the right, heading +X.
        var afterTurn = line.At(100 + 50 * MathF.PI / 2);
        // The distance used is the arc length, 50 x π / 2 or about 78.5 m beyond the straight's
        // 100.
        Near(new Vector3(50, 40, 150), afterTurn.Position);
        Assert.Equal(90, afterTurn.Yaw, 0.5f);
        // From (50, 40, 150) heading +X, the slope adds 80 along X and 8 up; the gap then adds 20
        // and takes 2 off, ending at (150, 46, 150).
        Near(new Vector3(130, 48, 150), line.Samples[line.Spans[2].LastSample].Position);
        Assert.Equal(TrackSampleKind.Gap, line.At(line.Spans[3].Start + 10).Kind);
        Near(new Vector3(150, 46, 150), line.Samples[line.Spans[3].LastSample].Position);
        // The banked left turn leans its surface into the turn (to the left) at its middle, and is level at its ends.
        var mid = line.At((line.Spans[4].Start + line.Spans[4].End) / 2);
        // Up cross forward points to the right of travel on a level road, so a negative dot
        // product with it means a lean to the left.
        var flatRight = Vector3.Cross(Vector3.UnitY, mid.Forward);
        // A bank of 12 degrees gives an upward part of cos 12°, about 0.978, inside the 0.97 to
        // 0.99 window.
        Assert.True(Vector3.Dot(mid.Up, flatRight) < 0 && mid.Up.Y < 0.99f && mid.Up.Y > 0.97f, $"up {mid.Up}");
        Assert.True(line.Samples[^1].Up.Y > 0.999f);
        Assert.False(line.Closed);
    }

    [Fact]
    public void A_circuit_closes_and_wraps_round()
    {
        var line = Centreline.Lay(new Vector3(0, 40, 0), 0, [
            P(PieceKind.Straight, length: 100), P(PieceKind.Curve, angle: 180, radius: 60),
            P(PieceKind.Straight, length: 100), P(PieceKind.Curve, angle: 180, radius: 60),
        ], 13);
        Assert.True(line.Closed);
        // A distance beyond the length of a closed line wraps round to its start.
        Near(line.At(10).Position, line.At(10 + line.Length).Position);
        // The place where the ends meet must not be reported as a crossing.
        Assert.Null(line.FindSelfCrossing());
    }

    [Fact]
    public void A_loop_comes_out_beside_where_it_went_in_heading_the_same_way()
    {
        var line = Centreline.Lay(Vector3.Zero with { Y = 40 }, 0, [P(PieceKind.Straight, length: 50), P(PieceKind.Loop, radius: 12), P(PieceKind.Straight, length: 50)], 13);
        var exit = line.Samples[line.Spans[1].LastSample];
        // The loop moves the road sideways but not forwards: z is still the 50 of the first
        // straight.
        Near(new Vector3(Centreline.LoopShift(13), 40, 50), exit.Position);
        var top = line.At((line.Spans[1].Start + line.Spans[1].End) / 2);
        // The top lies two radii above the road, 40 + 2 x 12 = 64.
        Assert.Equal(64, top.Position.Y, 0.5f);
        Assert.True(top.Up.Y < -0.99f, "the loop's top faces down");
        Assert.True(Vector3.Dot(line.At(line.Spans[2].Start + 1).Forward, Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void A_drawn_barrier_keeps_few_samples_on_straights_and_stays_within_a_centimetre_everywhere()
    {
        var line = Centreline.Lay(new Vector3(0, 40, 0), 0, [
            P(PieceKind.Straight, length: 200),
            P(PieceKind.Curve, angle: 90, radius: 40, dir: 1),
            P(PieceKind.Slope, length: 80, rise: 8),
        ], 13);
        var s = line.Samples;
        int n = s.Count;
        // One edge of a barrier: off to the side and up, so the road's roll and pitch count too.
        var edge = Enumerable.Range(0, n).Select(i => s[i].Position + s[i].Right * 5 + s[i].Up).ToArray();
        // Returns indices into the samples, in rising order with both ends included, as the checks
        // below require.
        var kept = TrackBuilder.KeptSamples(s, 0, [edge]);

        Assert.Equal(0, kept[0]);
        Assert.Equal(n - 1, kept[^1]);
        Assert.True(kept.Length < n / 2, $"{kept.Length} of {n} samples kept");
        for (int k = 1; k < kept.Length; k++)
        {
            int a = kept[k - 1], b = kept[k];
            // However straight the road, two kept samples lie at most 40 m apart, with a
            // centimetre of slack for rounding.
            Assert.True(s[b].Distance - s[a].Distance <= 40.01f);
            for (int m = a + 1; m < b; m++)
            {
                // Each dropped sample is compared with the point at the same share of track
                // distance on the straight line between its kept neighbours.
                float t = (s[m].Distance - s[a].Distance) / (s[b].Distance - s[a].Distance);
                Assert.True(Vector3.Distance(Vector3.Lerp(edge[a], edge[b], t), edge[m]) <= 0.0101f, $"sample {m} left out");
            }
        }
        // The curve keeps its shape: most of its samples stay.
        var curve = line.Spans[1];
        // The curve's end samples are left out of the count. On a 40 m radius a chord of about 1.8
        // m already bulges by a centimetre, so few samples can be dropped there.
        int inCurve = kept.Count(i => i > curve.FirstSample && i < curve.LastSample);
        Assert.True(inCurve > (curve.LastSample - curve.FirstSample) / 2, $"{inCurve} samples kept in the curve");
    }
}
