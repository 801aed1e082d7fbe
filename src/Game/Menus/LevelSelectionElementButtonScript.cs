using System.Globalization;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// One level's button in the browser: its picture ("Textures/" + scene index), its best score, and
/// the lock (tinted picture, padlock shown) while the level is above the highest unlocked scene.
/// </summary>
public sealed class LevelSelectionElementButtonScript : Component
{
    public const string PicturePrefix = "Textures/";

    public int sceneIndex;
    public Color lockColor = new(0.25f, 0.25f, 0.3f, 1f);
    /// <summary>Shows the level's best score; hidden while there is none.</summary>
    public TextLabel? bestScoreText;
    private RawImage? img;
    private SceneObject? padlockObject;
    private bool isLocked;

    public bool IsLocked => isLocked;
    public RawImage? Picture => img;
    public SceneObject? Padlock => padlockObject;

    protected override void OnStart()
    {
        padlockObject = Transform.ChildCount > 1 ? Transform.GetChild(1).Owner : null;
        padlockObject?.SetActive(false);

        img = GetComponent<RawImage>();
        if (img != null) img.Texture = World.Assets.LoadPicture(PicturePrefix + sceneIndex.ToString(CultureInfo.InvariantCulture));

        if (bestScoreText != null)
        {
            int best = LevelProgress.BestScore(World.Settings, sceneIndex);
            bestScoreText.Text = best > 0 ? "BEST " + best.ToString(CultureInfo.InvariantCulture) : "";
        }

        if (World.Settings.GetInt(LevelProgress.HighestUnlockedKey, LevelProgress.FirstLevelScene) < sceneIndex) LockLevel();
    }

    public void OnPress()
    {
        if (isLocked) return;
        Time.TimeScale = 1f;
        World.Scenes.Load(sceneIndex);
    }

    public void LockLevel()
    {
        isLocked = true;
        if (img != null) img.Color = lockColor;
        padlockObject?.SetActive(true);
    }
}
