using System.Globalization;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// The end of a run: the score, the level's best (raised and marked "NEW BEST" when beaten), and
/// RETRY or MENU. Enter retries; Space and Escape go to the menu.
/// </summary>
public sealed class WreckedPanel : Component
{
    public const string Title = "WRECKED";
    public const string NewBestCaption = "NEW BEST";
    public const int MenuScene = 0;

    public string level = "";
    public TextLabel? scoreText;
    public TextLabel? bestText;
    public TextLabel? newBestText;
    /// <summary>"NEXT LEVEL UNLOCKED", shown when this run's boss unlocked the next level.</summary>
    public TextLabel? unlockedText;
    public Button? retryButton;
    public Button? menuButton;

    public bool IsShown => SceneObject.ActiveSelf;

    // The level's settings key, made once rather than at the wreck, and the best's line as it stood then.
    private string? _bestKey, _bestKeyLevel, _bestCaption;
    private int _bestCaptionValue;
    private string BestKey
    {
        get
        {
            if (_bestKey == null || !ReferenceEquals(_bestKeyLevel, level))
            {
                _bestKeyLevel = level;
                _bestKey = BestScores.Key(level);
            }
            return _bestKey;
        }
    }

    /// <summary>
    /// What the panel's first showing would make, made now (at the run's start): the level's key, the best's line and
    /// the focus ring of each button, built hidden. The wreck's frame then makes nothing of its own.
    /// </summary>
    public void Prepare()
    {
        _bestCaptionValue = BestScores.GetAt(World.Settings, BestKey);
        _bestCaption = "BEST " + _bestCaptionValue.ToString(CultureInfo.InvariantCulture);
        var nav = GetComponent<FocusNavigator>();
        if (nav == null) return;
        if (retryButton != null) nav.SetFocus(retryButton);
        if (menuButton != null) nav.SetFocus(menuButton);
        nav.SetFocus(null);
    }
    public int ShownScore { get; private set; }
    public int ShownBest { get; private set; }
    public bool IsNewBest { get; private set; }

    /// <summary>Shows the run's outcome; the best is stored before anything else can end the scene.</summary>
    public void Show(int score)
    {
        var store = World.Settings;
        string key = BestKey;
        IsNewBest = BestScores.OfferAt(store, key, score);
        ShownScore = score;
        ShownBest = BestScores.GetAt(store, key);
        // Each line is built in one piece: the best from before the run was built with the run.
        if (scoreText != null) scoreText.Text = string.Create(CultureInfo.InvariantCulture, stackalloc char[32], $"SCORE {score}");
        if (bestText != null)
            bestText.Text = _bestCaption != null && ShownBest == _bestCaptionValue
                ? _bestCaption
                : string.Create(CultureInfo.InvariantCulture, stackalloc char[32], $"BEST {ShownBest}");
        if (newBestText != null) newBestText.SceneObject.SetActive(IsNewBest);
        if (unlockedText != null) unlockedText.SceneObject.SetActive(FindWithTag(RunScene.ControllerTag)?.GetComponent<LevelUnlock>()?.nextLevelUnlocked == true);
        SceneObject.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Enter)) Retry();
        else if (Input.GetKeyDown(Key.Escape)) Menu();
    }

    /// <summary>A fresh run of the same level: the new run controller clears the run-wide state.</summary>
    public void Retry()
    {
        World.Scenes.Reload();
    }

    public void Menu()
    {
        var game = World.FindFirst<GameControllerScript>();
        if (game.IsAlive()) game.Restart();
        else World.Scenes.Load(MenuScene);
    }
}
