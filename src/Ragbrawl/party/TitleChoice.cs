using System.Numerics;
using Ragbrawl.Platform;

/// <summary>
/// The title's choice of how to play: Solo (the game as it always was) or a Party of 2, 3 or 4 players. The mouse
/// clicks a choice; the keys (the arrows or A and D, or 1 to 4 at once) and any pad's d-pad or stick move the
/// highlight, and the title's own press (a click elsewhere, Enter, Space, A) plays what is highlighted: Solo at first,
/// so the title plays as it did. A party choice rebuilds the scene as that party's lobby.
/// </summary>
public sealed class TitleChoice : Behaviour
{
    public PartyGame Party = null!;
    public Gamemanager Manager = null!;

    /// <summary>Solo, Party 2, Party 3, Party 4, in that order.</summary>
    public List<Image> Choices = new();

    public Rgba Normal = new(0.15f, 0.17f, 0.24f, 0.9f);
    public Rgba Highlight = new(0.95f, 0.72f, 0.15f);

    /// <summary>Stick deflection that moves the highlight, once per push.</summary>
    public float StickFlick = 0.6f;

    private readonly bool[] stickOut = new bool[InputState.MaxPads];
    private int highlighted;

    /// <summary>0 for Solo, else the party's size less one.</summary>
    public int Highlighted => highlighted;

    protected override void Start() => Show();

    protected override void Update()
    {
        if (Time.TimeScale == 0f) return;
        for (int n = 1; n <= Choices.Count; n++)
            if (Input.GetKeyDown(Key.Alpha0 + n))
            {
                Choose(n - 1);
                return;
            }
        int move = 0;
        if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.A)) move--;
        if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D)) move++;
        for (int p = 0; p < Input.Pads.Count; p++)
        {
            var pad = Input.Pads[p];
            if (!pad.Connected) continue;
            if (pad.GetButtonDown(GamepadButton.DPadLeft)) move--;
            if (pad.GetButtonDown(GamepadButton.DPadRight)) move++;
            // A flick of the stick moves once; it must come back to the middle before it moves again.
            float x = pad.LeftStick.X;
            if (!stickOut[p] && MathF.Abs(x) >= StickFlick) move += x > 0 ? 1 : -1;
            stickOut[p] = MathF.Abs(x) >= StickFlick * 0.5f;
        }
        if (move == 0) return;
        highlighted = Math.Clamp(highlighted + Math.Sign(move), 0, Choices.Count - 1);
        Show();
    }

    /// <summary>The title's press: plays what is highlighted.</summary>
    public void Press() => Choose(highlighted);

    public void ChooseSolo() => Choose(0);

    public void ChooseParty2() => Choose(1);

    public void ChooseParty3() => Choose(2);

    public void ChooseParty4() => Choose(3);

    private void Choose(int choice)
    {
        highlighted = choice;
        Show();
        if (choice == 0)
        {
            Manager.TaptoPlay();
            return;
        }
        Party.Players = choice + 1;
        Engine.ReloadScene();
    }

    private void Show()
    {
        for (int i = 0; i < Choices.Count; i++) Choices[i].Color = i == highlighted ? Highlight : Normal;
    }

    /// <summary>Where a choice sits in the title's row, in reference pixels from the panel's middle.</summary>
    public static Vector2 Slot(int index, int count) => new((index - (count - 1) / 2f) * 330f, 30f);
}
