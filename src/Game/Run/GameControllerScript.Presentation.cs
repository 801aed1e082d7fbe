using System.Globalization;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class GameControllerScript
{
    // The score moves in whole multiples of scoreMultiplier, so the texts of a long run are made once on
    // start and the label never builds a string while playing.
    private const int PreparedScoreSteps = 1800;
    private string[] _scoreTexts = [];
    private int _shownScore = -1;

    private void PrepareScoreTexts()
    {
        if (_scoreTexts.Length > 0) return;
        // The world keeps them for its later runs: a RETRY makes none again.
        int multiplier = scoreMultiplier;
        _scoreTexts = World.LoadCache.GetOrAdd(("score texts", multiplier), () =>
        {
            var texts = new string[PreparedScoreSteps + 1];
            for (int i = 0; i <= PreparedScoreSteps; i++)
                texts[i] = ((long)i * multiplier).ToString(CultureInfo.InvariantCulture);
            return texts;
        });
    }

    /// <summary>Score from the scaled run time, whole seconds with halves to even; it never goes down.</summary>
    public void UpdateScore()
    {
        int r = MathUtil.RoundToInt(Time.SceneTime);
        score = Math.Max(score, r * scoreMultiplier);
        if (score == _shownScore || scoreText == null) return;
        _shownScore = score;
        scoreText.Text = ScoreText(score);
    }

    private string ScoreText(int value)
    {
        if (scoreMultiplier > 0 && value % scoreMultiplier == 0)
        {
            int step = value / scoreMultiplier;
            if (step >= 0 && step < _scoreTexts.Length) return _scoreTexts[step];
        }
        return value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the picture of the current phase; an unknown phase leaves the picture as it is.</summary>
    public void UpdateWaveStatusImage()
    {
        if (waveStatusImage == null) return;
        Picture? pic = waveStatus switch
        {
            WaveStatus.Intermission => intermissionSprite,
            WaveStatus.Incoming => incomingSprite,
            WaveStatus.Assault => assaultSprite,
            WaveStatus.Boss => bossSprite,
            _ => waveStatusImage.Picture,
        };
        waveStatusImage.Picture = pic;
    }

    /// <summary>Explosions in quick succession restart one sound rather than piling up.</summary>
    public void PlayExplosionSound()
    {
        if (explosionAudio.IsAlive()) explosionAudio.Play();
    }

    /// <summary>
    /// Shows a subtitle for a number of scaled seconds; whichever showing ends first hides the line.
    /// Each hide is its own delayed call, so a line shown allocates nothing.
    /// </summary>
    public void ShowSubtitle(string txt, float duration)
    {
        if (subtitlesText.IsAlive())
        {
            subtitlesText.SceneObject.SetActive(true);
            subtitlesText.Text = txt;
        }
        Invoke(nameof(HideSubtitle), duration);
    }

    private void HideSubtitle()
    {
        if (subtitlesText.IsAlive()) subtitlesText.SceneObject.SetActive(false);
    }
}
