using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Scenes;

namespace AulaArcade.Games.TowerClimb;

/// <summary>
/// The climb held at one moment, for looking at it in a window and for screenshots: "preview-tower-pull" (a
/// pole bent by a pull), "-flight" (the ball in the air), "-stuck" (a pole just stuck), "-metal" (a pole refused
/// by a plate), "-target" (a bull's eye hit), "-ring" (a ring's question), "-final" (the flight to the chest) and
/// "-chest" (the chest open). Each plays the real scene with scripted input and stops time once the moment has
/// come; a "-desert" or "-ice" suffix shows the other looks. The round's questions are the preview questions,
/// so nothing the student keeps is touched.
/// </summary>
public static class TowerPreviews
{
    public static readonly string[] Moments = { "pull", "flight", "stuck", "metal", "target", "ring", "final", "chest" };

    public static void RegisterAll(GameHost host)
    {
        foreach (var moment in Moments)
            foreach (var look in TowerLook.All)
            {
                var suffix = look.Scenery switch { TowerScenery.Desert => "-desert", TowerScenery.Ice => "-ice", _ => "" };
                var (m, l) = (moment, look);
                host.Scenes.Register($"preview-tower-{moment}{suffix}", h => Build(h, l, m));
            }
    }

    private static void Build(GameHost host, TowerLook look, string moment)
    {
        var noticeBefore = AulaArcade.Session.StudentNotices.Pending.Contains(AulaArcade.Session.StudentNotices.Kind.ModuleUnreadable);
        TowerClimbBuilder.Build(host, look, numQuestions: 2);
        var staging = host.CreateObject("Staging").AddComponent<TowerStaging>();
        staging.Moment = moment;
        staging.NoticeBefore = noticeBefore;
    }

    /// <summary>Plays the moment through the same input as a person and freezes it.</summary>
    private sealed class TowerStaging : Component
    {
        public string Moment = "";
        /// <summary>The student already had the notice of an unreadable module before the preview opened.</summary>
        public bool NoticeBefore;
        private GameHost? _host;
        private Action? _tick;
        private int _frame;
        private int _step;
        private float _at;

        protected override void Start()
        {
            var round = FindObjectOfType<QuestionController>();
            if (round != null)
                round.QuestionsInGame = new List<Question> { PreviewQuestions.Capital(), PreviewQuestions.TrueFalse() };
            // The stored module is not the preview's: its notice is not this scene's to show.
            if (!NoticeBefore) AulaArcade.Session.StudentNotices.Dismiss(AulaArcade.Session.StudentNotices.Kind.ModuleUnreadable);
            _host = Host;
            _tick = Tick;
            _host!.FrameStarting += _tick;
        }

        protected override void OnDestroy()
        {
            if (_host != null && _tick != null) _host.FrameStarting -= _tick;
        }

        private G3_PlayerController? Player => _host?.FindObjectOfType<G3_PlayerController>();
        private InputState In => _host!.Input;
        private static readonly Vector2 Middle = new(640, 280);

        private void Freeze() => _host!.Time.TimeScale = 0f;

        private void Tick()
        {
            var host = _host;
            var player = Player;
            if (host == null || player == null || host.Time.TimeScale == 0f) return;
            // A preview is not a game: its end posts no result.
            player.SendResult = true;
            _frame++;
            // The ball is made and has started by now; the panel closes as a click on its button would.
            if (_frame == 3) FindObjectOfType<G3_Hud>()?.CloseHowToPlay();
            if (_frame < 5) return;
            switch (Moment)
            {
                case "pull": Pull(hold: true); break;
                case "flight":
                    if (!Pull(hold: false) || player.attached) break;
                    if (player.rigidBody!.Velocity.Y > 20f) _rising = true;
                    if (_rising && player.rigidBody.Velocity.Y < 14f) Freeze();
                    break;
                case "stuck": Stuck(player, "TowerBase_G3", after: 0.12f); break;
                case "metal": Metal(player); break;
                case "target": Target(player); break;
                case "ring": Teleport(player, FirstRing() - 4f, 40f, () => FindObjectOfType<QuestionUI_Handler>() is { IsOpen: true }, 0.6f); break;
                case "final": Teleport(player, FindObjectOfType<G3_GameController>()!.GetTowerHigh() - 4f, 40f, () => player.tParam > 0.55f, 0f); break;
                case "chest": Teleport(player, FindObjectOfType<G3_GameController>()!.GetTowerHigh() - 4f, 40f, () => FindObjectOfType<G3_OpenChest>() is { Opened: true }, 0.5f); break;
            }
        }

        /// <summary>Press, drag down over a quarter of a second, and (unless held) let go. True once let go.</summary>
        private bool Pull(bool hold)
        {
            if (_step == 0)
            {
                In.MovePointer(Middle);
                In.PointerDown();
                _step = 1;
                return false;
            }
            if (_step < 16)
            {
                In.MovePointer(Middle + new Vector2(0, 230f * _step / 15f));
                _step++;
                if (_step == 16 && hold) _at = _host!.Time.Time;
                return false;
            }
            if (hold)
            {
                if (_host!.Time.Time - _at > 0.6f) Freeze();
                return false;
            }
            if (_step == 16)
            {
                In.PointerUp();
                _step = 17;
            }
            return true;
        }

        private void TapNow()
        {
            In.MovePointer(Middle);
            In.PointerDown();
            _tapUp = true;
        }

        private bool _tapUp;
        private bool _rising;

        private void Stuck(G3_PlayerController player, string tag, float after)
        {
            if (_tapUp)
            {
                In.PointerUp();
                _tapUp = false;
                _at = _host!.Time.Time;
                _step = 100;
                return;
            }
            if (_step == 100)
            {
                if (_host!.Time.Time - _at > after) Freeze();
                return;
            }
            if (!Pull(hold: false) || player.attached) return;
            // Near the top of the arc: it has been rising and has nearly stopped.
            var vy = player.rigidBody!.Velocity.Y;
            if (vy > 10f) _rising = true;
            if (_rising && vy < 6f && Faces(player) == tag) TapNow();
        }

        private string Faces(G3_PlayerController player)
        {
            var origin = player.Transform.Position + new Vector3(0, 0, G3_PlayerController.RayStart);
            return _host!.Physics.Raycast(origin, Vector3.UnitZ, G3_PlayerController.RayLength, Layers.GetMask(G3_PlayerController.AttachLayer), out var hit)
                ? hit.Collider.Tag : "";
        }

        private bool _placed;

        private void Metal(G3_PlayerController player)
        {
            if (!_placed)
            {
                // Plates over the whole first section, so the ball's arc ends in front of metal.
                var round = FindObjectOfType<G3_GameController>()!;
                round.CreateMetalCubeType1(30f);
                round.CreateMetalCubeType1(2f);
                _placed = true;
            }
            Stuck(player, "Obstaculo_G3", after: 0.08f);
        }

        private void Target(G3_PlayerController player)
        {
            if (!_placed)
            {
                var round = FindObjectOfType<G3_GameController>()!;
                // Where a full pull's arc tops out.
                round.CreateBullEye(player.Transform.Position.Y + 60f * 60f / (2f * 29.8f) - 0.4f);
                _placed = true;
            }
            Stuck(player, "TargetG3", after: 0.15f);
        }

        private float FirstRing() => FindObjectOfType<AroTween>()?.Transform.Position.Y ?? 195f;

        /// <summary>Launches, then puts the flying ball below a height and throws it up through it; freezes when done.</summary>
        private void Teleport(G3_PlayerController player, float y, float speed, Func<bool> done, float after)
        {
            if (_step == 100)
            {
                if (_host!.Time.Time - _at > after) Freeze();
                return;
            }
            if (_step == 50)
            {
                if (!done()) return;
                _at = _host!.Time.Time;
                _step = 100;
                return;
            }
            if (!Pull(hold: false) || player.attached) return;
            player.Transform.Position = new Vector3(0, y, 0);
            player.rigidBody!.Velocity = new Vector3(0, speed, 0);
            _step = 50;
        }
    }
}
