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
    /// <summary>REPLAY and SAVE REPLAY sit this far left and right of the round panel's middle, clear of NEXT ROUND.</summary>
    private const float SideButtons = 540f;

    /// <summary>The solo title's row of choices: Solo, Party 2, 3 and 4; the title's own press plays the highlighted one.</summary>
    public static void BuildTitleChoice(GameSceneParts parts, PartyGame party)
    {
        var scene = parts.Manager.Scene;
        var title = parts.Hud.GameplayPanel.Transform;
        var choice = parts.Hud.GameplayPanel.AddComponent<TitleChoice>(c => { c.Party = party; c.Manager = parts.Manager; });
        string[] names = ["SOLO", "PARTY 2", "PARTY 3", "PARTY 4"];
        string[] operations = [nameof(TitleChoice.ChooseSolo), nameof(TitleChoice.ChooseParty2), nameof(TitleChoice.ChooseParty3), nameof(TitleChoice.ChooseParty4)];
        for (int i = 0; i < names.Length; i++)
        {
            var slot = Hud.Rect(scene, names[i], title, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), TitleChoice.Slot(i, names.Length), new Vector2(300f, 100f));
            choice.Choices.Add(slot.AddComponent<Image>(img => img.Shape = ImageShape.Rounded));
            slot.AddComponent<Button>().OnClick.Add(choice, operations[i]);
            Hud.Text(scene, "Label", slot.Transform, names[i], 56f, Rgba.White, Vector2.Zero, new Vector2(300f, 100f));
        }
        parts.Hud.TapToPlay.OnClick.Clear();
        parts.Hud.TapToPlay.OnClick.Add(choice, nameof(TitleChoice.Press));
    }

    public static void Build(GameSceneParts parts, PartyGame party, PauseMenuParts pause)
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
        // Praise pop-ups are the solo player's: in a party they would not say whose blow it was, and they piled up
        // over the fight and the winner's name.
        hud.HeadshotText.Transform.Parent!.GameObject.SetActive(false);
        hud.GameplayPanel.GetComponent<ButtonKeys>()!.Enabled = false;
        Lobby(scene, hud.GameplayPanel.Transform, party);

        var panels = new List<Touch>();
        for (int i = 0; i < players; i++)
        {
            var fighter = parts.Fighters[i].Player;
            fighter.PlayerNumber = i + 1;
            fighter.HurtByWeapons = true;
            var panelObject = scene.Create("PlayerPanel" + (i + 1), hud.TouchPanel.Transform);
            var panel = panelObject.AddComponent<Touch>(t => t.Ply = fighter);
            fighter.Panel = panel;
            panels.Add(panel);
            Mark(scene, hud.HealthBars[i], i);
        }
        hud.TouchPanel.AddComponent<PartyControls>(c => { c.Party = party; c.Panels = panels; });

        // The framing camera already keeps every player's fighter; in a party it frames whatever the camera setting.
        if (parts.GameplayCamera.GetComponent<FightCamera>() is { } camera) camera.AlwaysFrame = true;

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
        // The knock-out again and Save replay, as on the solo panels, either side of NEXT ROUND: under it sit the keys' hint and the scores.
        var save = EndPanelReplays.Button(scene, round.Transform, "SaveReplay", EndPanelReplays.SaveText, new Vector2(SideButtons, -230f), Key.None, GamepadButton.North);
        save.OnClick.Add(pause.Saving, nameof(ReplaySaving.SaveReplay));
        var replay = EndPanelReplays.Button(scene, round.Transform, "Replay", EndPanelReplays.ReplayText, new Vector2(-SideButtons, -230f), Key.V, GamepadButton.West);
        replay.GameObject.SetActive(false);
        var offer = round.AddComponent<KnockoutReplayButton>(b => b.Replay = replay.GameObject);
        replay.OnClick.Add(offer, nameof(KnockoutReplayButton.Watch));
        round.SetActive(false);

        // The scoreboard sits over everything, the round panel included, so the panel shows the scores too.
        var board = Hud.Rect(scene, "Scoreboard", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(260f * players, 80f));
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
        next.OnClick.Add(match, nameof(PartyMatch.NextRound));
        manager.Party = match;

        var padNotice = Hud.Text(scene, "PadLost", pause.Controller.Menu.Transform, "", 54f, new Rgba(1f, 0.45f, 0.35f),
            new Vector2(0f, 470f), new Vector2(1800f, 140f));
        padNotice.GameObject.SetActive(false);
        match.Pause = pause.Controller;
        match.PadNotice = padNotice;
    }

    /// <summary>The title as the party's lobby: the party's size, a line a player to join on, how to join, and Solo to leave.</summary>
    private static void Lobby(Scene scene, Transform title, PartyGame party)
    {
        for (int i = 0; i < title.ChildCount; i++)
            if (title.GetChild(i).Name is "TapToPlay" or "Hint") title.GetChild(i).GameObject.SetActive(false);
        Hud.Text(scene, "PartyOf", title, $"PARTY OF {party.Players}", 90f, Rgba.White, new Vector2(0f, 90f), new Vector2(1200f, 120f));
        var slots = new List<Label>();
        for (int i = 0; i < party.Players; i++)
            slots.Add(Hud.Text(scene, "Slot" + (i + 1), title, "", 56f, PartyLook.TextColour(i), new Vector2(0f, -20f - 75f * i), new Vector2(1500f, 72f)));
        var how = Hud.Text(scene, "HowToJoin", title, "", 34f, new Rgba(1f, 1f, 1f, 0.85f), new Vector2(0f, -430f), new Vector2(1850f, 60f));
        var lobby = title.GameObject.AddComponent<PartyLobby>(l => { l.Party = party; l.Slots = slots; l.HowToJoin = how; });
        var solo = Hud.Rect(scene, "Solo", title, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-170f, -70f), new Vector2(260f, 90f));
        solo.AddComponent<Image>(img => { img.Color = new Rgba(0.15f, 0.17f, 0.24f, 0.9f); img.Shape = ImageShape.Rounded; });
        solo.AddComponent<Button>().OnClick.Add(lobby, nameof(PartyLobby.Leave));
        Hud.Text(scene, "Label", solo.Transform, "SOLO", 50f, Rgba.White, Vector2.Zero, new Vector2(260f, 90f));
    }

    /// <summary>The player's health bar in its colour with its number above it, so each player finds its own fighter.</summary>
    private static void Mark(Scene scene, Transform bar, int index)
    {
        // Players stand in the arena from the start: their bars show with the others' at the countdown's end.
        bar.GameObject.SetActive(true);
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
