/*
 * Adds the roadside structures of a level to one mesh: start and finish gates, checkpoint arches,
 * boost decals and street lamps. BuildDecor walks the level data and hands centreline samples to
 * Gate and Arch, while Lamps steps along the line by itself. UseSubMesh picks the slot for the
 * shapes added after it, so it has to come before them. Upright parts take their heading from
 * Standing, while brackets and road paint follow the deck's own tilt.
 */
using System.Numerics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;

namespace Skyway.Game.Content.Levels;

public static partial class TrackBuilder
{
    /// <summary>Every copy of every element in the file: its data, distance and side offset.</summary>
    static IEnumerable<(ElementData Data, float At, float Offset)> Copies(LevelData data)
    {
        // An entry with At 100, Count 3, Spacing 20, Offset -2 and Step 2 gives (100, -2), (120,
        // 0) and (140, 2). A Count of zero gives nothing, and distances are not checked against
        // the track's length.
        foreach (var e in data.Elements)
            for (int i = 0; i < e.Count; i++)
                yield return (e, e.At + i * e.Spacing, e.Offset + i * e.Step);
    }

    static void BuildDecor(LevelData data, MeshBuilder b, bool night)
    {
        var line = data.Centreline;
        if (data.Finish is { } finish) Gate(b, line.At(finish), data, finishLine: true);
        // The start gate stands 4 m ahead of the first start point, held to the end of the line. A
        // start point without an At gives no distance to build from, so it gets no gate.
        if (!data.IsBonus && data.StartPoints.Count > 0 && data.StartPoints[0].At is { } startAt)
            Gate(b, line.At(MathF.Min(startAt + 4, line.Length)), data, finishLine: false);

        foreach (var (e, at, offset) in Copies(data))
        {
            var s = line.At(at);
            if (e.Kind == "CheckPoint") Arch(b, s, data);
            else if (e.Kind == "force")
            {
                b.UseSubMesh(DecorBoost);
                Shapes.Decal(b, s.Position + s.Right * offset + s.Up * 0.04f, s.Forward, s.Right, s.Up,
                    e.Length ?? 6, e.Width ?? 5, new Vector2(1, 1.5f));
            }
        }

        // The level's own Lamps setting wins over the time of day, but the light pools go by night
        // alone, so lamps asked for by day have none.
        bool lamps = data.Scenery.Lamps ?? night;
        if (lamps) Lamps(b, data, night);
    }

    /// <summary>Upright (whatever the road's bank), turned to face along the road.</summary>
    static Quaternion Standing(TrackSample s)
    {
        // Where the road runs almost straight up, its flat direction shrinks towards zero and
        // gives no heading, so the full direction is used instead.
        var flat = new Vector3(s.Forward.X, 0, s.Forward.Z);
        return MathUtil.LookRotation(flat.LengthSquared() > 1e-6f ? flat : s.Forward, Vector3.UnitY);
    }

    /// <summary>A vertical post from below the deck's edge up to a height above the road's centre.</summary>
    static void Post(MeshBuilder b, TrackSample s, int side, float across, float top, float drop, Vector2 size, Quaternion rot)
    {
        var edge = s.Position + s.Right * (side * across);
        // The foot follows the banked edge but the top is measured from the centre, so both posts
        // of a pair end level. With the centre at 20, an edge at 19, drop 1.7 and top 11, the post
        // runs from 17.3 to 31.
        float y0 = edge.Y - drop, y1 = s.Position.Y + top;
        Shapes.Box(b, new Vector3(edge.X, (y0 + y1) / 2, edge.Z), rot, new Vector3(size.X, y1 - y0, size.Y));
    }

    /// <summary>Two towers and a beam across the road: the finish (checkered) or the start (the level's banner).</summary>
    static void Gate(MeshBuilder b, TrackSample s, LevelData data, bool finishLine)
    {
        float half = data.Road.Width / 2, thick = data.Road.Thickness;
        var rot = Standing(s);
        b.UseSubMesh(DecorMetal);
        foreach (int side in new[] { -1, 1 })
        {
            Post(b, s, side, half + 0.9f, 11f, thick + 1.2f, new Vector2(1.1f, 1.1f), rot);
            // A bracket tying the tower to the deck.
            Shapes.Box(b, s.Position + s.Right * (side * (half + 0.45f)) - s.Up * (thick / 2), s.Rotation, new Vector3(0.9f, thick * 0.8f, 1.2f));
        }
        var beamCentre = s.Position + Vector3.UnitY * 9.6f;
        // Tower centres are Width + 1.8 apart and towers 1.1 wide, so Width + 2.9 reaches their
        // outer faces. The beam spans 8.6 to 10.6 above the road, and the cap below fills the rest
        // up to the tower tops at 11.
        var beamSize = new Vector3(data.Road.Width + 2.9f, 2.0f, 0.8f);
        float lineWidth = data.Road.Width - 2 * RailThickness - 0.4f;
        if (finishLine)
        {
            b.UseSubMesh(DecorChecker);
            Shapes.Box(b, beamCentre, rot, beamSize, new Vector2(1 / 16f, 1 / 2f));
            Shapes.Decal(b, s.Position + s.Up * 0.03f, s.Forward, s.Right, s.Up, 3.6f, lineWidth, new Vector2(lineWidth / 9.6f, 3));
        }
        else
        {
            b.UseSubMesh(DecorBanner);
            Shapes.Box(b, beamCentre, rot, beamSize, new Vector2(1 / 8f, 1 / 2f));
            b.UseSubMesh(DecorChecker);
            Shapes.Decal(b, s.Position + s.Up * 0.03f, s.Forward, s.Right, s.Up, 1.2f, lineWidth, new Vector2(lineWidth / 9.6f, 1));
        }
        b.UseSubMesh(DecorMetal);
        Shapes.Box(b, s.Position + Vector3.UnitY * 10.8f, rot, new Vector3(data.Road.Width + 3.1f, 0.4f, 1.0f));
    }

    /// <summary>A light arch over a checkpoint: two posts and a striped banner in the level's colour.</summary>
    static void Arch(MeshBuilder b, TrackSample s, LevelData data)
    {
        float half = data.Road.Width / 2, thick = data.Road.Thickness;
        var rot = Standing(s);
        b.UseSubMesh(DecorPole);
        foreach (int side in new[] { -1, 1 }) Post(b, s, side, half + 0.35f, 7.4f, thick, new Vector2(0.45f, 0.45f), rot);
        b.UseSubMesh(DecorBanner);
        Shapes.Box(b, s.Position + Vector3.UnitY * 6.6f, rot, new Vector3(data.Road.Width + 1.2f, 1.3f, 0.25f), new Vector2(1 / 6f, 1 / 1.3f));
    }

    /// <summary>Street lamps on the barriers, every 50 m on alternate sides, with pools of light on the road at night.</summary>
    static void Lamps(MeshBuilder b, LevelData data, bool night)
    {
        var line = data.Centreline;
        float half = data.Road.Width / 2;
        int k = 0;
        // k also counts the spots that are skipped, so the side a lamp prefers depends on its
        // distance alone.
        for (float d = 25; d < line.Length - 5; d += 50, k++)
        {
            var s = line.At(d);
            if (!s.OnRoad || s.Kind == TrackSampleKind.Ramp) continue;
            var piece = data.Pieces[s.Piece];
            int side = k % 2 == 0 ? 1 : -1;
            // A lamp stands on a barrier: with no rail on its own side it moves across, and with
            // none on either side it is left out.
            if ((piece.Rails & SideFlag(side)) == 0) { side = -side; if ((piece.Rails & SideFlag(side)) == 0) continue; }
            var up = Vector3.UnitY;
            var foot = s.Position + s.Right * (side * (half - RailThickness / 2)) + s.Up * RailHeight;
            var rot = Standing(s);
            var across = Vector3.Transform(Vector3.UnitX, rot);
            b.UseSubMesh(DecorPole);
            Shapes.Box(b, foot + up * 3.6f, rot, new Vector3(0.24f, 7.2f, 0.24f));
            var armEnd = foot + up * 7.1f - across * (side * 2.6f);
            Shapes.Box(b, (foot + up * 7.1f + armEnd) / 2, rot, new Vector3(2.7f, 0.18f, 0.18f));
            b.UseSubMesh(DecorLamp);
            Shapes.Box(b, armEnd - up * 0.12f, rot, new Vector3(0.7f, 0.22f, 1.2f));
            if (night)
            {
                b.UseSubMesh(DecorPool);
                var ground = s.Position + s.Right * (side * (half - 3.4f)) + s.Up * 0.05f;
                Shapes.Decal(b, ground, s.Forward, s.Right, s.Up, 11, 10, Vector2.One);
            }
        }
    }
}
