/*
 * Builds the ball choice screen in one pass: a SelectPlayer_Game3 component on its own object
 * holds the choice, and the buttons made here only call into it. The ball buttons go to it as an
 * array in index order, and the mode pair comes from SelectPlayerBuilder, so both selection
 * screens share that layout. The component's object stays inactive until its buttons are assigned
 * and practice is preselected.
 */
using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Games;
using AulaArcade.Menus;

namespace AulaArcade.Scenes;

/// <summary>"select-player-Game3": six balls to choose from, practice or exam, then one of the game 3 scenes.</summary>
public static class SelectBallBuilder
{
    public static void Build(GameHost host)
    {
        var root = MenuParts.Screen(host, "SelectBallCanvas");
        MenuParts.Title(root, Texts.Balls.Title, Texts.Balls.Hint);
        MenuParts.Back(root, () => host.Scenes.LoadScene(SceneList.GameSelect));
        var selectObject = host.CreateObject("SelectPlayer_Game3", root);
        selectObject.SetActive(false);
        var select = selectObject.AddComponent<SelectPlayer_Game3>();

        var balls = new PlayerBallButton[SelectPlayer_Game3.MAX_BALL_INDEX + 1];
        const float side = 220, gap = 36;
        // Centre of the leftmost ball, so that the row is symmetric about the middle: six balls at
        // a pitch of 256 start at -640 and end at 640.
        var left = -(balls.Length - 1) * (side + gap) / 2;
        for (var i = 0; i < balls.Length; i++)
        {
            // A copy per pass: the lambda would otherwise capture the loop variable itself, and a
            // click on any ball would pass its final value, balls.Length.
            var index = i;
            var slot = UiBuilder.Panel(root, $"Ball{i}", UiAnchor.Center, new Vector2(left + i * (side + gap), 150), new Vector2(side, side), Color.White, side / 2);
            var button = slot.GameObject.AddComponent<Button>();
            button.TargetGraphic = slot;
            button.NormalColor = Theme.Unchosen;
            button.DisabledColor = Color.White;
            button.OnClick.AddListener(() => select.SelectBall(index));
            var picture = UiBuilder.Picture(slot.Transform, "Picture", MenuArt.Ball(i), UiAnchor.Center, Vector2.Zero, new Vector2(side * 0.82f, side * 0.82f));
            picture.RaycastTarget = false;
            var ring = UiBuilder.Picture(slot.Transform, "Selected", MenuArt.ChosenRing, UiAnchor.Stretch, Vector2.Zero, new Vector2(36, 36));
            ring.RaycastTarget = false;
            var ballButton = slot.GameObject.AddComponent<PlayerBallButton>();
            ballButton.Button = button;
            ballButton.SelectedImage = ring.GameObject;
            ring.GameObject.SetActive(false);
            balls[i] = ballButton;
        }
        select.PlayerButtons = balls;

        (select.Practice, select.Normal) = SelectPlayerBuilder.ModeButtons(root, new Vector2(0, -190), select.SelectPractice);
        // Practice is chosen until the student picks the exam.
        select.SelectPractice(true);

        // Play calls SavePreferences and nothing after it, whereas "select-player" follows the
        // same step with GotoSelectedGame.
        var play = MenuParts.Button(root, "Play", Texts.Players.Play, UiAnchor.Bottom, new Vector2(0, 36), new Vector2(560, 120), Theme.Orange,
            select.SavePreferences, 56);
        // Reached with a game this build does not have yet (a stored choice, a scene opened by name): it says so.
        if (GameCatalog.Find(GameCatalog.TowerClimb) is { } game && !game.IsPlayable(host)) GameSelectBuilder.ComingSoon(root, play, UiAnchor.Bottom, new Vector2(520, 64));
        selectObject.SetActive(true);
    }
}
