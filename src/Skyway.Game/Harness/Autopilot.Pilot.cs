using System.Globalization;
using System.Numerics;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Content.Levels;
using Skyway.Game.Driving;
using Skyway.Game.Level;
using Skyway.Vehicle;

namespace Skyway.Game.Harness;

public static partial class Autopilot
{
    /// <summary>
    /// The autopilot's hands: once the run starts it puts the computer driver on the player's car, steering on
    /// a line of its own through the same on-screen buttons a player presses, and works the nitro button
    /// itself: on straights long enough to use it, and on the run-up to a gap.
    /// </summary>
    sealed class Pilot
    {
        const float KmhPerMs = 3.6f;
        /// <summary>Sideways grip the autopilot trusts in bends, m/s² (a little under what the car holds).</summary>
        const float CornerGrip = 12f;
        /// <summary>Braking the autopilot plans with, m/s².</summary>
        const float Braking = 6f;
        /// <summary>Speed the car may gain while the nitro burns before the driver has to brake, m/s.</summary>
        const float BoostGain = 14f;
        /// <summary>Below this a gap's run-up gets nitro, km/h.</summary>
        const float JumpSpeed = 150f;
        /// <summary>How far before a gap the run-up starts, metres.</summary>
        const float RunUp = 220f;
        /// <summary>Metres between the points of the autopilot's line.</summary>
        const float LineSpacing = 5;
        /// <summary>The line's speed where nothing asks for less, km/h: the driver slows for the bends by itself.</summary>
        const float OpenSpeed = 300;
        /// <summary>A spin or roll ramp is taken at this speed (km/h) from this far before it: fast enough for the stunt, not so fast the car flies off the road.</summary>
        const float StuntSpeed = 140, StuntRunUp = 120;
        /// <summary>Metres right (or left) of the middle the car keeps to when computer cars race: they drive the middle.</summary>
        const float RaceLane = 3.2f;
        /// <summary>Seconds stuck before the reset button is pressed; seconds in the air before hands come off the wheel.</summary>
        const float StuckSeconds = 3, AirborneSeconds = 0.15f;

        CarAIControl? ai;
        VehicleController? car;
        CustomAdditionToControls? controls;
        PressButton? nitro;
        TrackInfo? info;
        /// <summary>The line in stretches between loops (a loop carries the car to its exit), each with where it ends along the track.</summary>
        readonly List<(WaypointCircuit Line, float Ends)> stretches = new();
        int stretch;
        readonly List<float> gapStarts = new();
        readonly List<PieceSpan> loops = new();
        readonly List<PieceSpan> stunts = new();
        /// <summary>Stretches from a ramp's run-up to past its landing.</summary>
        readonly List<(float From, float To, float TakeOff)> jumps = new();
        bool pressedNitro;
        bool failedSetup;
        float airborneFor, stuckFor;

        WaypointCircuit Line => stretches[stretch].Line;

        /// <summary>Times the autopilot pressed the reset button.</summary>
        public int Resets { get; private set; }

        public void Drive()
        {
            if (ai == null && (failedSetup || !Setup())) return;
            Guard.Run(FollowStretch);
            Guard.Run(HandsOffInTheAir);
            Guard.Run(Nitro);
            Guard.Run(Unstick);
        }

        /// <summary>
        /// In the air the driver's steering only slews the car about (a stunt ramp turns it over, and its idea of
        /// left and right turns with it): hands off the wheel until a wheel is down again.
        /// </summary>
        void HandsOffInTheAir()
        {
            airborneFor = car!.IsGrounded ? 0 : airborneFor + Time.DeltaTime;
            bool drive = airborneFor < AirborneSeconds;
            if (ai!.Enabled != drive) ai.Enabled = drive;
        }

        bool Setup()
        {
            var loading = LevelLoading.instance;
            var player = loading?.player;
            controls = CustomAdditionToControls.Instance;
            info = loading?.track?.GetComponent<TrackInfo>();
            car = player?.GetComponent<VehicleController>();
            var inputs = controls?.GetComponent<VehicleInputs>();
            if (player == null || info == null || car == null || inputs == null)
            {
                failedSetup = true;
                return false;
            }
            float from = info.DistanceOf(player.Transform.Position);
            var at = info.Sample(from);
            float start = Vector3.Dot(player.Transform.Position - at.Position, at.Right);
            float lane = GamePlay.instance?.aicars.Length > 0 ? (start > 0.5f ? RaceLane : -RaceLane) : 0;
            foreach (var span in info.Centreline.Spans)
            {
                if (span.Piece.Kind == PieceKind.Gap) gapStarts.Add(span.Start);
                if (span.Piece.Kind == PieceKind.Loop) loops.Add(span);
                if (span.Piece is { Kind: PieceKind.Ramp, Ramp: not (RampKind.Jump or RampKind.Plain) }) stunts.Add(span);
                if (span.Piece.Kind == PieceKind.Ramp)
                    jumps.Add((span.Start - 100, span.End + 120, span.Piece.Ramp switch { RampKind.RollRight => 3f, RampKind.RollLeft => -1.5f, _ => 0 }));
            }
            BuildLine(from, lane);

            ai = player.AddComponent<CarAIControl>();
            ai.circuit = Line;
            ai.controller = car;
            ai.DriveThroughButtons = true;
            ai.inputs = inputs;
            ai.UseNitro = false;
            ai.CornerAcceleration = CornerGrip;
            ai.BrakeDeceleration = Braking;
            nitro = inputs.nitroButton ?? inputs.nitroButtonSteering;
            return true;
        }

        /// <summary>
        /// The autopilot's own line: the track's centre line from the start point to past the finish (round once on
        /// a circuit), in its lane, moved aside round the hurdles, with no speed limit of its own: the driver slows
        /// only for the bends. It is cut at each loop: a stretch ends at the loop's mouth, and past its end the
        /// driver runs straight on at speed into the loop; the next stretch starts at the loop's exit.
        /// </summary>
        void BuildLine(float from, float lane)
        {
            var track = info!;
            var root = new GameObject("AutopilotLine");
            float to = track.Closed ? from + track.TotalLength - LineSpacing : MathF.Min(track.TotalLength, (track.Finish?.Distance ?? track.TotalLength) + 40);
            var hurdles = track.PlacesOf("Hithurdle");
            float half = track.Centreline.Width / 2 - TrackBuilder.RailThickness - 1.6f;
            var points = new List<Vector3>();
            var speeds = new List<float>();
            void Close(float ends)
            {
                SmoothHeights(points);
                if (points.Count >= 2) stretches.Add((Stretch(root, points, speeds, track.Closed && loops.Count == 0), ends));
                points.Clear();
                speeds.Clear();
            }
            for (float d = from; d <= to; d += LineSpacing)
            {
                var s = track.Sample(d);
                if (s.Kind == TrackSampleKind.Loop)
                {
                    var loop = loops.First(l => d % track.TotalLength <= l.End);
                    Close(loop.Start);
                    d = loop.End + 4 - LineSpacing;
                    continue;
                }
                float at = d % track.TotalLength;
                var (w, takeOff) = Jumping(at);
                float side = Math.Clamp(AsideOf(hurdles, at, half, lane + (takeOff - lane) * w), -half, half);
                points.Add(s.Position + s.Right * side + s.Up * 0.5f);
                speeds.Add(stunts.Any(r => at > r.Start - StuntRunUp && at < r.End) ? StuntSpeed : OpenSpeed);
            }
            Close(float.MaxValue);
        }

        /// <summary>
        /// Heights averaged over about 50 m: the driver slows for the bends the line makes, and the kink where a
        /// gap drops away is no bend to brake for. Slopes and spirals climb slowly enough to keep their shape.
        /// </summary>
        static void SmoothHeights(List<Vector3> points)
        {
            const int Reach = 5;
            var heights = points.Select(p => p.Y).ToArray();
            for (int i = 0; i < points.Count; i++)
            {
                int from = Math.Max(0, i - Reach), to = Math.Min(points.Count - 1, i + Reach);
                float sum = 0;
                for (int k = from; k <= to; k++) sum += heights[k];
                points[i] = points[i] with { Y = sum / (to - from + 1) };
            }
        }

        static WaypointCircuit Stretch(GameObject root, List<Vector3> points, List<float> speeds, bool closed)
        {
            var circuit = new GameObject($"Stretch_{root.ChildCount}", root).AddComponent<WaypointCircuit>();
            circuit.Loop = closed;
            for (int k = 0; k < points.Count; k++)
            {
                var go = new GameObject($"Point_{k}", circuit.GameObject);
                go.Transform.Position = points[k];
                var waypoint = go.AddComponent<Waypoint>();
                waypoint.targetSpeed = speeds[k];
                circuit.Waypoints.Add(waypoint);
            }
            circuit.Rebuild();
            return circuit;
        }

        /// <summary>
        /// How much a ramp's take-off line counts at a distance (1 from its run-up to well past where the car comes
        /// down, easing in and out), and that line: jumps are taken in the middle of the road, with room either side
        /// for a flight that drifts; a roll drifts away from the side it rolls to, so it is taken off on that side.
        /// </summary>
        (float Weight, float Side) Jumping(float d)
        {
            float w = 0, side = 0;
            foreach (var (from, to, takeOff) in jumps)
            {
                if (d < from - 40 || d > to + 40) continue;
                float k = d < from ? Ease((d - from + 40) / 40) : d > to ? Ease(1 - (d - to) / 40) : 1;
                if (k > w) (w, side) = (k, takeOff);
            }
            return (w, side);
        }

        /// <summary>How far right of the centre line to be at a distance, to keep the lane and pass the hurdles near it.</summary>
        static float AsideOf(IReadOnlyList<ElementPlace> hurdles, float d, float half, float lane)
        {
            float sum = 0, weight = 0;
            foreach (var h in hurdles)
            {
                float w = Bump(d - h.Distance);
                if (w <= 0) continue;
                float clear = h.Size.X / 2 + 2.1f;
                float left = h.Offset - clear, right = h.Offset + clear;
                // The side nearer the lane that is still on the road.
                float target = MathF.Abs(left - lane) <= MathF.Abs(right - lane) ? left : right;
                if (MathF.Abs(target) > half) target = MathF.Abs(left) > half ? right : left;
                sum += w * target;
                weight += w;
            }
            return weight > 0 ? (sum + lane * MathF.Max(0, 1 - weight)) / MathF.Max(1, weight) : lane;
        }

        /// <summary>1 from just before a hurdle to just past it, easing in over the 32 m before and out over the 20 m after.</summary>
        static float Bump(float x)
        {
            if (x < -40 || x > 25) return 0;
            if (x < -8) return Ease((x + 40) / 32);
            if (x > 5) return Ease(1 - (x - 5) / 20);
            return 1;
        }

        static float Ease(float t) => t * t * (3 - 2 * t);

        /// <summary>Distance along the track the car has reached.</summary>
        float Along => info!.DistanceOf(car!.Transform.Position);

        /// <summary>After a loop carried the car out (or a fall put it back), drive the stretch it is on.</summary>
        void FollowStretch()
        {
            if (stretches.Count < 2) return;
            float at = Along;
            if (loops.Any(l => at > l.Start - 2 && at < l.End)) return;
            int k = stretches.FindIndex(s => at < s.Ends);
            if (k < 0 || k == stretch) return;
            stretch = k;
            ai!.circuit = Line;
            // Off and on again: the driver finds its place on the new stretch afresh.
            ai.Enabled = false;
            ai.Enabled = true;
        }

        /// <summary>
        /// Stuck, as a player sees it: standing still, lying on its side or roof, or hung up on a barrier with no
        /// wheel on the road. After a few seconds of that the autopilot presses the reset button, as a player would.
        /// </summary>
        void Unstick()
        {
            if (car?.Body is not { } body || GamePlay.instance is not { gamestart: true, pausebool: false } || Time.TimeScale == 0) return;
            bool still = car.ForwardSpeed < 6 && body.Velocity.Length() < 2;
            bool over = car.Transform.Up.Y < 0.3f;
            bool hung = !car.IsGrounded && MathF.Abs(body.Velocity.Y) < 1.5f;
            stuckFor = still || over || hung ? stuckFor + Time.DeltaTime : 0;
            if (stuckFor < StuckSeconds) return;
            stuckFor = 0;
            var reset = car.GameObject.Runtime.FindObjectsOfType<Button>()
                .FirstOrDefault(b => b.IsActiveAndEnabled && b.Interactable && b.OnClick.Any(h => h.Method == nameof(GamePlay.respawnOnBtn)));
            if (reset == null) return;
            reset.Click();
            Resets++;
        }

        void Nitro()
        {
            if (nitro == null || car == null || ai == null || controls?.Nosbar == null) return;
            float v = MathF.Max(0, car.ForwardSpeed / KmhPerMs);
            bool want = Time.TimeScale > 0 && car.IsGrounded && MathF.Abs(ai.SteerCommand) < 0.25f && v * KmhPerMs > 60
                        && controls.Nosbar.FillAmount > 0.03f && RoomToBoost(v) && (LongStraight(v) || GapAhead(v));
            if (want && !nitro.pressing)
            {
                nitro.Press();
                pressedNitro = true;
            }
            else if (!want && pressedNitro)
            {
                pressedNitro = false;
                if (nitro.pressing) nitro.Release();
            }
        }

        /// <summary>Even a few seconds of nitro would still leave room to brake for every bend ahead.</summary>
        bool RoomToBoost(float v)
        {
            float horizon = MathF.Max(120, (v + BoostGain) * (v + BoostGain) / (2 * Braking) + 40);
            for (float s = 0; s <= horizon; s += 4)
            {
                Line.SpeedAndBendAt(ai!.Progress + s, out float target, out float k);
                float limit = target / KmhPerMs;
                if (k > 1e-4f) limit = MathF.Min(limit, MathF.Sqrt(CornerGrip / k));
                if (MathF.Sqrt(limit * limit + 2 * Braking * s) < v + BoostGain) return false;
            }
            return true;
        }

        bool LongStraight(float v)
        {
            for (float s = 0; s <= 160; s += 4)
            {
                Line.SpeedAndBendAt(ai!.Progress + s, out _, out float k);
                if (k > 1e-4f && MathF.Sqrt(CornerGrip / k) < v + 2 * BoostGain) return false;
            }
            return true;
        }

        bool GapAhead(float v)
        {
            if (v * KmhPerMs >= JumpSpeed) return false;
            float at = Along;
            foreach (float g in gapStarts)
                if (g > at && g - at < RunUp) return true;
            return false;
        }

        /// <summary>Where the car is, for a report: "624 m (straight), 6.5 m left, 1.1 m up".</summary>
        public string Where()
        {
            if (info == null || car == null || ai == null) return "the start";
            var c = CultureInfo.InvariantCulture;
            float d = Along;
            var s = info.Sample(d);
            float side = Vector3.Dot(car.Transform.Position - s.Position, s.Right);
            float above = Vector3.Dot(car.Transform.Position - s.Position, s.Up);
            string piece = info.Centreline.SpanAt(d).Piece.Kind.ToString().ToLowerInvariant();
            return string.Format(c, "{0:0} m ({1}), {2:0.0} m {3}, {4:0.0} m up", d, piece, MathF.Abs(side), side < 0 ? "left" : "right", above);
        }

        /// <summary>What the car and the driver are doing, for the trace.</summary>
        public string State() => car == null || ai == null ? "" : string.Format(CultureInfo.InvariantCulture,
            "{0,5:0} km/h  want {1,4:0}  steer {2,5:0.00}  nitro {3} {4:0.00}  up {5:0.00}  wheels {6}  mass {7:0}{8}",
            car.ForwardSpeed, ai.DesiredSpeed, ai.SteerCommand, nitro?.pressing == true ? "on " : "off", controls?.Nosbar?.FillAmount ?? 0,
            car.Transform.Up.Y, car.GroundedWheels, car.Body?.Mass ?? 0, Resets > 0 ? $"  resets {Resets}" : "");

        public string BonusNote() => string.Format(CultureInfo.InvariantCulture, "{0} coins, {1} keys{2}",
            GamePlay.collectableValue, GamePlay.KeycollectableValue, Resets > 0 ? ", " + ResetNote() : "");

        /// <summary>How far along each computer car is, in percent of the way to the finish: a rival that cannot drive the level shows up here.</summary>
        public string RivalsNote()
        {
            var rivals = GamePlay.instance?.aicars ?? [];
            if (info?.Finish == null || rivals.Length == 0) return "";
            var parts = rivals.Where(r => r is { IsDestroyed: false })
                .Select(r => MathF.Min(100, 100 * info.DistanceOf(r.Transform.Position) / info.Finish.Distance))
                .Select(p => p.ToString("0", CultureInfo.InvariantCulture) + "%");
            return "rivals " + string.Join(" ", parts);
        }

        public string ResetNote() => Resets == 1 ? "reset once" : $"reset {Resets} times";
    }
}
