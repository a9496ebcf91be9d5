using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Scenes;

namespace AulaArcade.Games.Crossing;

/// <summary>
/// The crossing held at one moment, for looking at it in a window and for screenshots: "preview-crossing-road" (a
/// road with its traffic just ahead), "-river" (trunks on a river), "-lilies" (a river with water lilies),
/// "-checkpoint" (a stretch's third rest strip glowing, with its country sign), "-question" (a checkpoint's
/// question over the game), "-death" (the burst where a car hit the character on the first lane), "-respawn" (the
/// character back on the start ground, its checkpoint, as its rebirth sparkles),
/// "-end" (the end of the road celebrating) and "-level-complete" (its screen). Each plays the real scene for a few
/// seconds so the traffic is under way, then puts the character where the moment is and stops time. The round's
/// questions are the preview questions and no result is sent, so nothing the student keeps is touched.
/// </summary>
public static class CrossingPreviews
{
    public static readonly string[] Moments = { "road", "river", "lilies", "checkpoint", "question", "death", "respawn", "end", "level-complete" };

    public static void RegisterAll(GameHost host)
    {
        foreach (var moment in Moments)
        {
            var m = moment;
            host.Scenes.Register($"preview-crossing-{moment}", h => Build(h, m));
        }
    }

    private static void Build(GameHost host, string moment)
    {
        CrossingBuilder.Build(host, numberQuestions: 2);
        host.CreateObject("Staging").AddComponent<CrossingStaging>().Moment = moment;
    }

    /// <summary>Plays up to the moment and freezes it.</summary>
    private sealed class CrossingStaging : Component
    {
        public string Moment = "";
        /// <summary>Game time the traffic runs before the moment is set up.</summary>
        public const float Settle = 4f;

        private float _at = -1f;
        /// <summary>The end camera has turned and zoomed in by then, just before the end screen opens.</summary>
        private const float EndCameraSeconds = 1.9f;
        private bool _done;
        private GameObject? _marker;

        protected override void Start()
        {
            var round = FindObjectOfType<QuestionController>();
            if (round != null) round.QuestionsInGame = new List<Question> { PreviewQuestions.Capital(), PreviewQuestions.TrueFalse() };
            // A river of trunks and one with lilies are not in every two stretches: more stretches, built now so
            // their traffic is under way when the moment comes.
            var world = FindObjectOfType<CR_WorldGenerationController>();
            if (world == null || Moment is not ("river" or "lilies")) return;
            world.NumberQuestions = MaxStretches;
            for (var i = 0; i < MaxStretches - 2 && !world.Placed.Exists(Moment == "river" ? IsPlainRiver : HasLilies); i++) world.Generator();
        }

        private const int MaxStretches = 14;

        private static bool IsPlainRiver(GameObject module) => module.GetComponent<CR_LinesController>() != null && !HasLilies(module);

        private CRPlayerController? Player => FindObjectOfType<CRPlayerController>();

        protected override void Update()
        {
            if (_done || Host == null) return;
            var player = Player;
            // A preview is not a game: its end sends nothing.
            if (player != null) player.SendResult = true;
            if (Time.Time < Settle) return;
            var world = FindObjectOfType<CR_WorldGenerationController>();
            var ui = FindObjectOfType<CR_UIController>();
            if (world == null || ui == null) return;
            if (_at < 0f)
            {
                _at = Time.Time;
                if (ui.CurrentScreen == CrossingBuilder.StartScreen) FindObjectOfType<CR_GameController>()?.PlayerPlay();
                ui.OpenScreen(CrossingBuilder.GameScreen);
                SetUp(world, player);
                return;
            }
            var since = Time.Time - _at;
            switch (Moment)
            {
                case "question": if (FindObjectOfType<QuestionUI_Handler>() is { IsOpen: true } && since > 1.2f) Freeze(); break;
                // The burst lasts under a second; the camera goes back after 0.5 s and the character shows after 0.8 s.
                case "death": if (since > 0.3f) Freeze(); break;
                case "respawn": if (since > 0.95f) Freeze(); break;
                case "end": if (since > EndCameraSeconds) Freeze(); break;
                case "level-complete": if (ui.CurrentScreen == CR_EndRoadController.LevelCompletedScreen && since > 3f) Freeze(); break;
                default: Freeze(); break;
            }
        }

        private void Freeze()
        {
            _done = true;
            Host!.Time.TimeScale = 0f;
        }

        private void SetUp(CR_WorldGenerationController world, CRPlayerController? player)
        {
            switch (Moment)
            {
                case "road": Before(world, player, m => m.GetComponent<CR_CarsDirectionController>() != null); break;
                case "river": Before(world, player, IsPlainRiver); break;
                case "lilies": Before(world, player, HasLilies); break;
                case "checkpoint": CloseToTheSign(world, player); break;
                case "question":
                    // The fourth checkpoint brings the first question: the start ground and three strips counted.
                    var game = FindObjectOfType<CR_GameController>();
                    if (game != null) game.CountCheckpoint = 4;
                    break;
                case "death":
                case "respawn": OntoTheFirstLane(world, player); break;
                case "end":
                case "level-complete": End(world, player); break;
            }
        }

        private static bool HasLilies(GameObject module)
        {
            foreach (var lilies in module.GetComponentsInChildren<CR_WaterLiliGenerator>())
                if (lilies.shouldInit) return true;
            return false;
        }

        private static bool IsSignStrip(GameObject module) =>
            module.GetComponent<CR_VFX_Checkpoint>() is { } glow &&
            (glow.effectGirl is { ActiveSelf: true } || glow.effectBoy is { ActiveSelf: true });

        /// <summary>
        /// The character on the last row before the first module that matches (or before the module ahead of that one),
        /// the camera on it at once, and time stopped (unless the moment goes on) before anything can touch it.
        /// </summary>
        private void Before(CR_WorldGenerationController world, CRPlayerController? player, Func<GameObject, bool> matches)
        {
            Freeze();
            var index = world.Placed.FindIndex(m => !m.IsDestroyed && matches(m));
            if (index < 0) return;
            Place(player, new Vector3(world.Placed[index].Transform.Position.X - 1f, 0, 1));
        }

        /// <summary>
        /// Before a stretch's glowing strip: on the last lane of the road before it (a cell no car is on), or on the
        /// rest strip before a river; near the side of the band where the country sign stands.
        /// </summary>
        private void CloseToTheSign(CR_WorldGenerationController world, CRPlayerController? player)
        {
            Freeze();
            var placed = world.Placed;
            var index = placed.FindIndex(m => !m.IsDestroyed && IsSignStrip(m));
            if (index < 1) return;
            var lanes = placed[index - 1];
            if (lanes.GetComponent<CR_CarsDirectionController>() == null)
            {
                Place(player, new Vector3(lanes.Transform.Position.X - 1f, 0, 7));
                return;
            }
            var x = placed[index].Transform.Position.X - 1f;
            foreach (var z in new[] { 7f, 5f, 9f, 3f, 1f })
            {
                var at = new Vector3(x, 0.7f, z);
                if (Host!.Physics.CheckSphere(at, 2.5f, 1 << CrossingModels.TrafficLayer)) continue;
                Place(player, new Vector3(x, 0, z));
                return;
            }
            Place(player, new Vector3(lanes.Transform.Position.X - 1f, 0, 7));
        }

        private void Place(CRPlayerController? player, Vector3 at)
        {
            if (player?.PlayerPoint == null) return;
            player.Transform.Position = at;
            player.PlayerPoint.Position = at;
            _marker = CreateObject("PreviewPoint");
            _marker.Transform.Position = at;
            CR_EventController.resetCamera(_marker.Transform);
        }

        /// <summary>
        /// One hop from the start ground (the first checkpoint) onto the first lane, and hit there: by a car on a road,
        /// by the water on a river.
        /// </summary>
        private void OntoTheFirstLane(CR_WorldGenerationController world, CRPlayerController? player)
        {
            if (player?.PlayerPoint == null || world.Placed.Count == 0) return;
            var first = world.Placed[0];
            var at = new Vector3(first.Transform.Position.X + 1f, 0, player.PlayerPoint.Position.Z);
            player.Transform.Position = at;
            player.PlayerPoint.Position = at;
            if (first.GetComponent<CR_CarsDirectionController>() != null) Die(player);
        }

        /// <summary>Killed where it stands, as a car would: the burst stays there and the checkpoint takes it back.</summary>
        private void Die(CRPlayerController? player)
        {
            if (player == null) return;
            var car = CreateObject("PreviewCar");
            car.Tag = CRDamageController.CarTag;
            car.Transform.Position = player.Transform.Position + new Vector3(0, 0.7f, 0);
            var box = car.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.6f);
            Destroy(car, 0.1f);
        }

        /// <summary>The rest of the road built and its end reached; no character is there, so no result is sent.</summary>
        private void End(CR_WorldGenerationController world, CRPlayerController? player)
        {
            for (var i = 0; i <= world.NumberQuestions; i++) world.Generator();
            if (player != null)
            {
                player.PlayerPoint?.GameObject.SetActive(false);
                Destroy(player.GameObject);
            }
            FindObjectOfType<CR_EndRoadController>()?.Reach();
        }
    }
}
