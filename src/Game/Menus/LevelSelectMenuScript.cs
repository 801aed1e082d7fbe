/*
 * Pages through sets of levels by cloning one template at a time under the canvas. The start and
 * both paging handlers use the same two helpers, one swapping the page and one showing or hiding
 * the arrows. Both helpers read levelSetIndex, so a handler must change it before calling them.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>The level browser: one page (level set) of level buttons at a time, previous and next, home.</summary>
public sealed class LevelSelectMenuScript : Component
{
    public const int MenuScene = 0;

    public SceneObject? canvas;
    public Template[] levelSets = [];
    public Button? previousButton;
    public Button? nextButton;
    private int levelSetIndex;
    private SceneObject? currentLevelSet;

    public int LevelSetIndex => levelSetIndex;
    public SceneObject? CurrentLevelSet => currentLevelSet;

    protected override void OnStart()
    {
        LevelProgress.EnsureDefault(World.Settings);
        CheckIfButtonsShouldBeActive();
        LoadLevelSet(levelSetIndex);
    }

    public void OnPreviousButtonPress()
    {
        if (levelSetIndex <= 0) return;
        levelSetIndex--;
        LoadLevelSet(levelSetIndex);
        CheckIfButtonsShouldBeActive();
    }

    public void OnNextButtonPress()
    {
        // With three sets the last index is 2, and 2 + 1 >= 3 stops the step there.
        if (levelSetIndex + 1 >= levelSets.Length) return;
        levelSetIndex++;
        LoadLevelSet(levelSetIndex);
        CheckIfButtonsShouldBeActive();
    }

    public void HomeButton() => World.Scenes.Load(MenuScene);

    private void LoadLevelSet(int setIndex)
    {
        if (currentLevelSet.IsAlive()) Destroy(currentLevelSet);
        // Cleared before the early return, so a refused load leaves null instead of a destroyed
        // page.
        currentLevelSet = null;
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends; an empty array rejects index 0 too.
        if ((uint)setIndex >= (uint)levelSets.Length || canvas == null) return;
        currentLevelSet = Clone(levelSets[setIndex], default, System.Numerics.Quaternion.Identity, canvas.Transform);
    }

    private void CheckIfButtonsShouldBeActive()
    {
        previousButton?.SceneObject.SetActive(levelSetIndex != 0);
        nextButton?.SceneObject.SetActive(levelSetIndex + 1 != levelSets.Length);
    }
}
