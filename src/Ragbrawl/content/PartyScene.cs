using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// What a party adds to the game scene: the round in place of the solo end poll, a steering panel per player with the
/// devices behind them, each player's colour and number over its fighter, the scoreboard, the round panel, and a
/// camera that frames every player. The solo panel, its keys and the title's tap stay in the scene but do nothing.
/// </summary>
public static class PartyScene
{
    public static void Build(GameSceneParts parts, PartyGame party)
    {
        var scene = parts.Manager.Scene;
        var manager = parts.Manager;
        var hud = parts.Hud;
        int players = party.Players;

        // The solo panel would steer player 1 a second time; the mouse reaches the players through their devices.
        hud.Touch.Enabled = false;
        hud.TouchPanel.GetComponent<TouchKeys>()!.Enabled = false;
        hud.TouchPanel.GetComponent<Image>()!.RaycastTarget = false;
        hud.TapToPlay.OnClick.Clear();
        hud.GameplayPanel.GetComponent<ButtonKeys>()!.Enabled = false;

        var panels = new List<Touch>();
        var fighters = new List<Player>();
        for (int i = 0; i < players; i++)
        {
            var fighter = parts.Fighters[i].Player;
            fighter.PlayerNumber = i + 1;
            fighter.HurtByWeapons = true;
            var panelObject = scene.Create("PlayerPanel" + (i + 1), hud.TouchPanel.Transform);
            var panel = panelObject.AddComponent<Touch>(t => t.Ply = fighter);
            fighter.Panel = panel;
            panels.Add(panel);
            fighters.Add(fighter);
            Mark(scene, hud.HealthBars[i], i);
        }
        hud.TouchPanel.AddComponent<PartyControls>(c => { c.Party = party; c.Panels = panels; });

        var follow = parts.GameplayCamera.GetComponent<CameraFollow>();
        if (follow != null) parts.GameplayCamera.GameObject.RemoveComponent(follow);
        parts.GameplayCamera.GameObject.AddComponent<PartyCamera>(c => c.Fighters = fighters);

        var root = hud.Canvas.Transform;
        var round = Hud.Rect(scene, "RoundPanel", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        round.AddComponent<Image>(img => { img.Color = Hud.Dim; img.RaycastTarget = false; });
        var title = Hud.Text(scene, "Title", round.Transform, "DRAW", 170f, Rgba.White, new Vector2(0f, 230f), new Vector2(1600f, 220f));
        var note = Hud.Text(scene, "Note", round.Transform, "", 56f, Hud.Gold, new Vector2(0f, 90f), new Vector2(1600f, 80f));
        var button = Hud.Rect(scene, "NextRound", round.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -230f), new Vector2(560f, 150f));
        button.AddComponent<Image>(img => { img.Color = new Rgba(0.2f, 0.7f, 0.3f); img.Shape = ImageShape.Rounded; });
        var next = button.AddComponent<Button>();
        var nextLabel = Hud.Text(scene, "Label", button.Transform, "NEXT ROUND", 72f, Rgba.White, Vector2.Zero, new Vector2(560f, 150f));
        var hint = Hud.Text(scene, "KeyHint", round.Transform, Hud.KeyHint, 40f, new Rgba(1f, 1f, 1f, 0.7f), new Vector2(0f, -350f), new Vector2(1200f, 60f));
        button.AddComponent<ButtonKeys>(k => k.Hint = hint.GameObject);
        round.SetActive(false);

        // The scoreboard sits over everything, the round panel included, so the panel shows the scores too.
        var board = Hud.Rect(scene, "Scoreboard", root, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f + 130f * players, -60f), new Vector2(260f * players, 80f));
        board.AddComponent<Image>(img => { img.Color = Hud.Dim; img.Shape = ImageShape.Rounded; img.RaycastTarget = false; });
        var scores = new List<Label>();
        for (int i = 0; i < players; i++)
            scores.Add(Hud.Text(scene, "Score" + (i + 1), board.Transform, "", 54f, PartyLook.TextColour(i),
                new Vector2(-130f * (players - 1) + 260f * i, 0f), new Vector2(250f, 80f)));

        var match = manager.GameObject.AddComponent<PartyMatch>(m =>
        {
            m.Party = party;
            m.Panels = panels;
            m.RoundPanel = round;
            m.RoundTitle = title;
            m.RoundNote = note;
            m.NextLabel = nextLabel;
            m.Scores = scores;
        });
        next.OnClick.Add(match, "NextRound");
        manager.Party = match;
    }

    /// <summary>The player's health bar in its colour with its number above it, so each player finds its own fighter.</summary>
    private static void Mark(Scene scene, Transform bar, int index)
    {
        bar.GetChild(0).GetComponent<Image>()!.Color = PartyLook.Colour(index);
        var number = Hud.Rect(scene, "Number", bar, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 34f), new Vector2(120f, 56f));
        number.AddComponent<Label>(l =>
        {
            l.Text = "P" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            l.FontSize = 48f;
            l.Color = PartyLook.TextColour(index);
        });
    }
}
