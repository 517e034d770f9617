using System.Numerics;
using Skyway.Engine.Physics;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;

namespace Skyway.Game.Content.Levels;

/// <summary>
/// Builds a level's track from its data: the root object at the origin holds "Road" (drawn surface and its
/// collider), "Rails" (barrier colliders), "Decor" (gate, banners, lamps), "Scenery" (supports, sea or land,
/// islands, trees, clouds), "Elements" (tagged places), "StartPoints", "Markers", "Path" and a
/// <see cref="TrackInfo"/>. Meshes are merged per material so a level draws in a few dozen calls.
/// </summary>
public static partial class TrackBuilder
{
    // Road surface slots.
    const int SlotRoad = 0, SlotDeckSide = 1, SlotKerb = 2, SlotRail = 3, SlotRamp = 4;
    // Decor slots.
    const int DecorMetal = 0, DecorChecker = 1, DecorBanner = 2, DecorPole = 3, DecorLamp = 4, DecorBoost = 5, DecorPool = 6;

    public const float RailHeight = 1.0f, RailThickness = 0.5f, RailColliderHeight = 1.4f;
    const float KerbWidth = 1.2f;

    /// <summary>Builds the level's track as a new object tree (needs a running game runtime).</summary>
    public static GameObject Build(LevelData data)
    {
        var sky = data.SkyPreset;
        bool night = sky.Night;
        var root = new GameObject($"Level{data.Number}");
        var info = root.AddComponent<TrackInfo>();
        info.Level = data;

        BuildRoad(data, root, night);
        var decor = new MeshBuilder();
        BuildDecor(data, decor, night);
        var decorObj = new GameObject("Decor", root);
        decorObj.AddComponent<MeshRenderer>().Set(decor.ToMesh("decor"),
            TrackArt.Metal(data.Accent), TrackArt.CheckerMaterial, TrackArt.Banner(data.Accent), TrackArt.LampPole,
            TrackArt.LampHead(night), TrackArt.BoostMaterial, TrackArt.LampPool);
        BuildScenery(data, root, sky);
        BuildStartPoints(data, root, info);
        BuildElements(data, root, info);
        BuildPath(data, root, info);
        return root;
    }

    // ------------------------------------------------------------------ road

    /// <summary>Runs of consecutive pieces that have road, as (first span, last span) indices.</summary>
    static List<(int From, int To)> RoadRuns(Centreline line, Func<PieceData, bool> keep)
    {
        var runs = new List<(int, int)>();
        int start = -1;
        for (int i = 0; i < line.Spans.Count; i++)
        {
            bool k = keep(line.Spans[i].Piece);
            if (k && start < 0) start = i;
            if (!k && start >= 0) { runs.Add((start, i - 1)); start = -1; }
        }
        if (start >= 0) runs.Add((start, line.Spans.Count - 1));
        return runs;
    }

    static void BuildRoad(LevelData data, GameObject root, bool night)
    {
        var line = data.Centreline;
        var s = line.Samples;
        float w = data.Road.Width, half = w / 2, thick = data.Road.Thickness;
        var b = new MeshBuilder();
        // The car drives on the deck at every sample as laid; the drawn deck leaves out what straight runs don't
        // need (a third or more of the road's triangles), within a centimetre of the driven one.
        var driven = new MeshBuilder();
        void Deck(List<RibbonPoint> pts, float thickness)
        {
            b.UseSubMesh(SlotRoad);
            b.AddRibbon(pts, thickness, 1 / TrackArt.AsphaltMetres, StripTolerance);
            driven.UseSubMesh(SlotRoad);
            driven.AddRibbon(pts, thickness, 1 / TrackArt.AsphaltMetres);
        }

        foreach (var (from, to) in RoadRuns(line, p => p.HasRoad))
        {
            var pts = new List<RibbonPoint>();
            for (int i = line.Spans[from].FirstSample; i <= line.Spans[to].LastSample; i++) pts.Add(new RibbonPoint(s[i].Position, s[i].Up, w));
            Deck(pts, thick);
        }
        foreach (var span in line.Spans.Where(x => x.Piece.Kind == PieceKind.Loop))
        {
            var pts = new List<RibbonPoint>();
            for (int i = span.FirstSample; i <= span.LastSample; i++) pts.Add(new RibbonPoint(s[i].Position, s[i].Up, w));
            Deck(pts, 0.8f);
        }

        if (data.Road.Kerbs)
            foreach (var span in line.Spans.Where(x => x.Piece.IsTurn))
                foreach (int side in new[] { -1, 1 })
                {
                    float inset = (span.Piece.Rails & SideFlag(side)) != 0 ? RailThickness : 0;
                    float at = half - inset - KerbWidth / 2;
                    var pts = new List<RibbonPoint>();
                    for (int i = span.FirstSample; i <= span.LastSample; i++)
                        pts.Add(new RibbonPoint(s[i].Position + s[i].Right * (side * at) + s[i].Up * 0.03f, s[i].Up, KerbWidth));
                    b.UseSubMesh(SlotKerb);
                    b.AddRibbon(pts, 0, 0.25f);
                }

        foreach (var span in line.Spans.Where(x => x.Piece.Kind == PieceKind.Ramp))
        {
            AddRampWedge(b, data, span);
            AddRampWedge(driven, data, span);
        }

        // Barriers along each side wherever the pieces ask for them; loops get them too, to look whole.
        var rails = new GameObject("Rails", root);
        foreach (int side in new[] { -1, 1 })
        {
            foreach (var (from, to) in RoadRuns(line, p => p.HasRoad && (p.Rails & SideFlag(side)) != 0))
            {
                int first = line.Spans[from].FirstSample, last = line.Spans[to].LastSample;
                AddRailWall(b, s, first, last, side, half, thick, capStart: !(line.Closed && from == 0 && to == line.Spans.Count - 1));
                AddRailColliders(rails, s, first, last, side, half);
            }
            foreach (var span in line.Spans.Where(x => x.Piece.Kind == PieceKind.Loop))
                AddRailWall(b, s, span.FirstSample, span.LastSample, side, half, 0.8f, capStart: true);
        }
        if (!line.Closed)
        {
            AddEndBarrier(b, rails, line.At(0), data, facingBack: true);
            AddEndBarrier(b, rails, line.At(line.Length), data, facingBack: false);
        }

        var mesh = b.ToMesh("road");
        var roadObj = new GameObject("Road", root);
        roadObj.AddComponent<MeshRenderer>().Set(mesh, TrackArt.Road, TrackArt.DeckSide(data.Accent), TrackArt.KerbMaterial(night),
            TrackArt.RailMaterial(night), TrackArt.RampMaterial);
        // The car drives on the deck, its sides and the ramps; barriers collide through their boxes.
        var drivenMesh = driven.ToMesh("road collider");
        var tris = new List<int>();
        foreach (int slot in new[] { SlotRoad, SlotDeckSide, SlotRamp })
            if (slot < drivenMesh.SubMeshCount) tris.AddRange(drivenMesh.GetTriangles(slot));
        var collider = roadObj.AddComponent<MeshCollider>();
        collider.SetMesh(drivenMesh.Vertices, tris.ToArray());
        collider.Friction = 0.9f;
    }

    static RailSides SideFlag(int side) => side < 0 ? RailSides.Left : RailSides.Right;

    static void AddRampWedge(MeshBuilder b, LevelData data, PieceSpan span)
    {
        var s = data.Centreline.Samples;
        var p = span.Piece;
        float rw = MathF.Min(p.RampWidth, data.Road.Width - 2 * RailThickness - 0.2f), hw = rw / 2;
        var top = new List<RibbonPoint>();
        var leftFoot = new List<Vector3>();
        var leftTop = new List<Vector3>();
        var rightFoot = new List<Vector3>();
        var rightTop = new List<Vector3>();
        for (int i = span.FirstSample; i <= span.LastSample; i++)
        {
            float t = Math.Clamp((s[i].Distance - span.Start) / MathF.Max(0.01f, span.Length), 0, 1);
            float h = p.Height * t + 0.03f;
            var up = s[i].Up;
            var c = s[i].Position + up * h;
            top.Add(new RibbonPoint(c, up, rw));
            leftFoot.Add(s[i].Position - s[i].Right * hw + up * 0.02f);
            leftTop.Add(c - s[i].Right * hw);
            rightFoot.Add(s[i].Position + s[i].Right * hw + up * 0.02f);
            rightTop.Add(c + s[i].Right * hw);
        }
        b.UseSubMesh(SlotRamp);
        b.AddRibbon(top, 0, 0.25f);
        b.UseSubMesh(SlotDeckSide);
        int n = span.FirstSample;
        Shapes.Strip(b, leftTop, leftFoot, i => -s[n + i].Right, 0.1f, 0, p.Height * 0.1f);
        Shapes.Strip(b, rightFoot, rightTop, i => s[n + i].Right, 0.1f, 0, p.Height * 0.1f);
        // The lip's back face.
        var end = s[span.LastSample];
        var lipL = end.Position - end.Right * hw;
        var lipR = end.Position + end.Right * hw;
        b.AddQuad(lipL + end.Up * (p.Height + 0.03f), lipR + end.Up * (p.Height + 0.03f), lipR, lipL, end.Forward,
                  new(0, 0), new(1, 0), new(1, 0.3f), new(0, 0.3f));
    }

    /// <summary>A barrier on the deck's edge: inner face, top, and outer face running down the deck's side.</summary>
    static void AddRailWall(MeshBuilder b, IReadOnlyList<TrackSample> s, int first, int last, int side, float half, float deck, bool capStart)
    {
        int n = last - first + 1;
        var innerFoot = new Vector3[n];
        var innerTop = new Vector3[n];
        var outerTop = new Vector3[n];
        var outerFoot = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var x = s[first + i];
            var outer = x.Position + x.Right * (side * half);
            var inner = outer - x.Right * (side * RailThickness);
            innerFoot[i] = inner;
            innerTop[i] = inner + x.Up * RailHeight;
            outerTop[i] = outer + x.Up * RailHeight;
            outerFoot[i] = outer - x.Up * MathF.Min(deck, 0.05f);
        }
        // Drawn only (the barrier collides through its boxes), so straights can be a few long quads.
        var kept = KeptSamples(s, first, [innerFoot, innerTop, outerTop, outerFoot]);
        Vector3[] Pick(Vector3[] edge) => kept.Select(k => edge[k]).ToArray();
        b.UseSubMesh(SlotRail);
        Shapes.Strip(b, Pick(innerTop), Pick(innerFoot), i => -s[first + kept[i]].Right * side, 0.25f, 0.02f, 1);
        Shapes.Strip(b, Pick(innerTop), Pick(outerTop), i => s[first + kept[i]].Up, 0.25f, 0, 0.02f);
        Shapes.Strip(b, Pick(outerTop), Pick(outerFoot), i => s[first + kept[i]].Right * side, 0.25f, 0.02f, 1);
        if (capStart)
        {
            var f0 = s[first].Forward;
            b.AddQuad(innerTop[0], outerTop[0], outerFoot[0], innerFoot[0], -f0, new(0, 0), new(0.1f, 0), new(0.1f, 1), new(0, 1));
            var f1 = s[last].Forward;
            b.AddQuad(innerTop[n - 1], outerTop[n - 1], outerFoot[n - 1], innerFoot[n - 1], f1, new(0, 0), new(0.1f, 0), new(0.1f, 1), new(0, 1));
        }
    }

    const float StripTolerance = 0.01f;

    /// <summary>
    /// The samples a drawn strip keeps: both ends, and each one whose leaving out would move one of its edges by
    /// more than a centimetre or stretch a quad past 40 m.
    /// </summary>
    internal static int[] KeptSamples(IReadOnlyList<TrackSample> s, int first, Vector3[][] edges)
    {
        var along = new float[edges[0].Length];
        for (int i = 0; i < along.Length; i++) along[i] = s[first + i].Distance;
        return MeshBuilder.KeptPoints(along, edges, StripTolerance, MeshBuilder.RibbonMaxQuad);
    }

    /// <summary>Boxes along a barrier, each as long as the barrier stays straight (at most 30 m).</summary>
    static void AddRailColliders(GameObject parent, IReadOnlyList<TrackSample> s, int first, int last, int side, float half)
    {
        Vector3 Mid(int i) => s[i].Position + s[i].Right * (side * (half - RailThickness / 2));
        int a = first;
        while (a < last)
        {
            int bEnd = a + 1;
            while (bEnd + 1 <= last && Straight(a, bEnd + 1)) bEnd++;
            Emit(a, bEnd);
            a = bEnd;
        }

        bool Straight(int from, int to)
        {
            var p0 = Mid(from);
            var p1 = Mid(to);
            var chord = p1 - p0;
            float len = chord.Length();
            if (len > 30) return false;
            var dir = chord / len;
            for (int i = from + 1; i < to; i++)
            {
                var d = Mid(i) - p0;
                if ((d - dir * Vector3.Dot(d, dir)).Length() > 0.06f) return false;
            }
            return true;
        }

        void Emit(int from, int to)
        {
            var p0 = Mid(from);
            var p1 = Mid(to);
            var dir = p1 - p0;
            float len = dir.Length();
            if (len < 0.05f) return;
            var up = Vector3.Normalize(s[from].Up + s[to].Up);
            var go = new GameObject("Rail", parent);
            go.Transform.Position = (p0 + p1) / 2 + up * (RailColliderHeight / 2);
            go.Transform.Rotation = MathUtil.LookRotation(dir, up);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(RailThickness, RailColliderHeight, len + 0.25f);
            box.Friction = 0.2f;
        }
    }

    /// <summary>A striped block across the road at a dead end, with a box that stops the car.</summary>
    static void AddEndBarrier(MeshBuilder b, GameObject rails, TrackSample at, LevelData data, bool facingBack)
    {
        float w = data.Road.Width;
        var fwd = facingBack ? -at.Forward : at.Forward;
        var centre = at.Position - fwd * 0.6f + at.Up * 0.8f;
        var rot = MathUtil.LookRotation(fwd, at.Up);
        b.UseSubMesh(SlotRamp);
        Shapes.Box(b, centre, rot, new Vector3(w, 1.6f, 1.2f), new Vector2(0.25f, 0.25f));
        var go = new GameObject("EndBarrier", rails);
        go.Transform.Position = centre;
        go.Transform.Rotation = rot;
        go.AddComponent<BoxCollider>().Size = new Vector3(w, 2.4f, 1.2f);
    }
}
