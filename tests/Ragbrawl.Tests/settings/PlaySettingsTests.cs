/*
 * Checks the play options and the two party key sets that GameSettings saves beside the other
 * settings. The first test changes them, reopens the folder and compares, then resets. The second
 * starts from hand-written JSON and separates what is repaired on loading from what counts as
 * damage. In both, a key may sit in only one of the two sets.
 */
using Ragbrawl.Platform;
using Ragbrawl.Tests.Services;

namespace Ragbrawl.Tests.Settings;

public class PlaySettingsTests
{
    [Fact]
    public void HitsAiFightersAndPartyKeys_AreSavedAndReadBack_WithNoKeyInTwoSets()
    {
        using var dir = new TempDir();
        var s = GameSettings.Open(dir.Path, new GameLog());
        Assert.False(s.HitsHurtYou);
        Assert.True(s.PartyAiFighters);
        Assert.Equal(Key.W, s.PartyKeys.GetKey(PartyKeySets.Left, SteerAction.Forward));
        Assert.Equal(Key.RightControl, s.PartyKeys.GetKey(PartyKeySets.Right, SteerAction.Attack));

        s.HitsHurtYou = true;
        s.PartyAiFighters = false;
        // Space leaves the left set for the right one's strike; the left strike is then empty.
        Assert.True(s.PartyKeys.Bind(PartyKeySets.Right, SteerAction.Attack, Key.Space));
        Assert.Equal(Key.None, s.PartyKeys.GetKey(PartyKeySets.Left, SteerAction.Attack));
        // The emptied slot gets a new key before reloading, so the read-back below has a changed
        // strike to find in both sets.
        Assert.True(s.PartyKeys.Bind(PartyKeySets.Left, SteerAction.Attack, Key.LeftShift));
        // Keys that act on their own cannot be bound.
        Assert.False(s.PartyKeys.Bind(PartyKeySets.Left, SteerAction.Back, Key.Escape));
        Assert.False(s.PartyKeys.Bind(PartyKeySets.Left, SteerAction.Back, Key.F11));

        var again = GameSettings.Open(dir.Path, new GameLog());
        Assert.True(again.HitsHurtYou);
        Assert.False(again.PartyAiFighters);
        Assert.Equal(Key.Space, again.PartyKeys.GetKey(PartyKeySets.Right, SteerAction.Attack));
        Assert.Equal(Key.LeftShift, again.PartyKeys.GetKey(PartyKeySets.Left, SteerAction.Attack));
        // The refused Escape and F11 left the default S in place, in memory and in the saved file.
        Assert.Equal(Key.S, again.PartyKeys.GetKey(PartyKeySets.Left, SteerAction.Back));

        again.ResetToDefaults();
        Assert.False(again.HitsHurtYou);
        // The reset has to take Space back from the right set, where it was bound, and return it
        // to the left.
        Assert.Equal(Key.Space, again.PartyKeys.GetKey(PartyKeySets.Left, SteerAction.Attack));
    }

    /// <summary>
    /// The flag says whether the file is accepted. A key named in both sets is repaired, while an
    /// unknown key name or a list in place of an object makes the whole file damaged.
    /// </summary>
    [Theory]
    [InlineData("""{ "partyKeys": { "left": { "Forward": "Q" }, "right": { "Forward": "Q" } } }""", true)]
    [InlineData("""{ "partyKeys": { "left": { "Forward": "NotAKey" } } }""", false)]
    [InlineData("""{ "partyKeys": { "left": ["W"] } }""", false)]
    public void AHandEditedFile_KeepsAKeyInOneSetOnly_AndAnUnknownKeyIsDamage(string json, bool read)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(GameSettings.FileName), json);
        var s = GameSettings.Open(dir.Path, new GameLog());
        // A damaged file is recognised by the copy moved aside, as no log is recorded here.
        bool damaged = Directory.GetFiles(dir.Path, GameSettings.FileName + ".damaged-*").Length > 0;
        Assert.Equal(!read, damaged);
        if (!read) return;
        Assert.Equal(Key.Q, s.PartyKeys.GetKey(PartyKeySets.Left, SteerAction.Forward));
        // The left set keeps a doubled key and the right slot ends up empty; it does not fall back
        // to its default.
        Assert.Equal(Key.None, s.PartyKeys.GetKey(PartyKeySets.Right, SteerAction.Forward));
        // Slots the file does not name are empty, as the file had them.
        Assert.Equal(Key.None, s.PartyKeys.GetKey(PartyKeySets.Left, SteerAction.Attack));
    }
}
