using System.Globalization;
using Ragbrawl.Platform;

namespace Ostra;

/// <summary>
/// The level catalogue and the play list built from <see cref="defaultLevelList"/>. The match flow does not
/// read it: the level shown is chosen by the stored "Level".
/// </summary>
public class LevelManager : Behaviour
{
    /// <summary>One catalogue entry; a value, so the play list holds copies.</summary>
    public struct LEVEL
    {
        public GameObject? prefab;
        public string levelName;
        public string levelDescription;
        public int staticcoinRevenue;
        public bool showGiftAfterLevel;
        public bool showGiftBeforeLevel;
        public bool isSpecialLevel;
    }

    public static LevelManager instance = null!;

    public List<LEVEL> levels = new();
    public List<LEVEL> levelArray = new();
    public string defaultLevelList = "0";

    protected override void Awake()
    {
        instance = this;
        InitLevelList();
    }

    private void InitLevelList()
    {
        levelArray = new List<LEVEL>();
        foreach (var piece in defaultLevelList.Split(','))
        {
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
            {
                Log.Error($"LevelManager: \"{piece}\" in the level list \"{defaultLevelList}\" is not a level index; the rest of the list is ignored.");
                return;
            }
            if (index < 0 || index >= levels.Count) continue;
            levelArray.Add(levels[index]);
        }
    }

    // Nothing in the game runs it; it is found by its name ("SetDefaultList" through Invoke, a UI event or
    // RunOperation), so it stays private, and the analyser cannot see that use.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "Reached by name through RunOperation.")]
    private void SetDefaultList()
    {
        for (int a = 1; a < levels.Count; a++)
            defaultLevelList += "," + a.ToString(CultureInfo.InvariantCulture);
    }

    // Neither has a behaviour: the level sequence of the game is the stored "Level".
    public static void GetCurrentLevel() { }

    public static void SetNextLevel() { }
}
