using System.Collections;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class GameControllerScript
{
    public const float MiniGameTimeScale = 0.08f;
    public const string StopCaption = "STOP";
    public const string SuccessCaption = "SUCCESS";
    public const string FailCaption = "FAIL";
    /// <summary>Name of the dial's STOP button under the dial panel.</summary>
    public const string StopButtonName = "Stop Button";
    /// <summary>Degrees of pointer travel between two ticks of the dial.</summary>
    private const float TickEvery = 30f;

    /// <summary>Real seconds the decided dial stays up; scaled seconds the wreck tumbles before the panel.</summary>
    public const float MiniGameCloseDelay = 2f;
    public const float WreckedPanelDelay = 2f;

    /// <summary>Share of the dial's circle the target arc covers.</summary>
    public float miniGameArcFill = 0.15f;
    [NonTuned] public WreckedPanel? wreckedPanel;
    [NonTuned] public AudioSource? miniGameAudio;
    [NonTuned] public AudioClip? dialTickAudio;
    [NonTuned] public AudioClip? successAudio;
    [NonTuned] public AudioClip? failureAudio;

    // The dial's angles are kept here and written to the images, so the decision never reads back
    // a rotation that has drifted through quaternion arithmetic.
    [NonTuned] public float arcAngle;
    [NonTuned] public float pointerAngle;

    private Routine? _closeRoutine;
    private Routine? _wreckedRoutine;
    private WaitRealSeconds? _closeWait;
    private WaitSeconds? _tumbleWait;
    private WaitWhile? _whileDialUp;
    private WaitRealSeconds CloseWait => _closeWait ??= Wait.RealSeconds(MiniGameCloseDelay);
    private WaitWhile WhileDialUp => _whileDialUp ??= Wait.While(() => _closeRoutine != null);
    private WaitSeconds TumbleWait => _tumbleWait ??= Wait.Seconds(WreckedPanelDelay);
    private float _tickTravel;
    private bool _deciding;

    /// <summary>The car's pools ran out: slow motion and the dial. A wrecked car gets none.</summary>
    public void PlayMiniGame()
    {
        if (play.IsAlive() && play.isCrash) return;
        // A new dial during the last one's closing seconds must not be closed by it.
        if (_closeRoutine != null)
        {
            StopRoutine(_closeRoutine);
            _closeRoutine = null;
        }
        if (miniGameText != null) miniGameText.Text = StopCaption;
        isInMinigame = true;
        Time.TimeScale = MiniGameTimeScale;
        if (play.IsAlive() && play.tintImage != null)
        {
            play.tintImage.SceneObject.SetActive(true);
            play.tintImage.Color = play.damageTintColor;
        }
        if (miniGameReference.IsAlive()) miniGameReference.SetActive(true);
        // The arc wanders on from where the last dial left it.
        arcAngle = MathUtil.WrapAngle180(arcAngle + Random.Range(-180, 180));
        if (targetArc != null) targetArc.Rect.Rotation = arcAngle;
    }

    partial void DuringMiniGame()
    {
        float step = miniGameRotationSpeed * Time.DeltaTime;
        pointerAngle = MathUtil.WrapAngle180(pointerAngle + step);
        if (miniGamePointer != null) miniGamePointer.Rect.Rotation = pointerAngle;
        _tickTravel += MathF.Abs(step);
        if (_tickTravel >= TickEvery)
        {
            _tickTravel -= TickEvery;
            PlayMiniGameSound(dialTickAudio);
        }
    }

    /// <summary>Space or Enter press STOP under keyboard control; true when the key went to the dial.</summary>
    private bool MiniGameKeys()
    {
        if (!isInMinigame || !play.IsAlive() || !play.isKeyboard) return false;
        if (!Input.GetKeyDown(Key.Space) && !Input.GetKeyDown(Key.Enter)) return false;
        OnMiniGameStopButtonPress();
        return true;
    }

    /// <summary>The angle (0 to 180) between the pointer and the middle of the arc's filled sector.</summary>
    public float PointerToArcMiddle()
    {
        float fill = targetArc != null ? targetArc.FillAmount : 0f;
        float middle = arcAngle - 180f * fill;
        if (midPoint.IsAlive()) UIRect.Of(midPoint).Rotation = -180f * fill;
        return MathF.Abs(MathUtil.DeltaAngle(pointerAngle, middle));
    }

    /// <summary>Whether a press now would revive: inside the arc, strictly.</summary>
    public bool PointerInsideArc()
    {
        float fill = targetArc != null ? targetArc.FillAmount : 0f;
        return PointerToArcMiddle() < 180f * fill;
    }

    /// <summary>The dial's STOP button (and Space or Enter under keyboard control). Only a turning dial decides.</summary>
    public void OnMiniGameStopButtonPress()
    {
        if (!isInMinigame) return;
        _deciding = true;
        if (PointerInsideArc()) Revive();
        else MiniGameFail();
        _deciding = false;
        isInMinigame = false;
        _closeRoutine = RestartRoutine(ref _closeHandle, CloseDial.For(CloseWait));
    }

    public void Revive()
    {
        if (miniGameText != null) miniGameText.Text = SuccessCaption;
        HealthTally.Of(World).revives++;
        PlayMiniGameSound(successAudio);
        if (!play.IsAlive() || play.isCrash) return;
        play.health = 50f;
        play.shield = 100f;
        play.UpdateShieldAndHealth();
    }

    public void MiniGameFail()
    {
        if (miniGameText != null) miniGameText.Text = FailCaption;
        HealthTally.Of(World).reviveFails++;
        PlayMiniGameSound(failureAudio);
        if (play.IsAlive()) play.GameOver();
    }

    // The decided dial closes after two real seconds, however slow the game runs meanwhile: a kept
    // body on a kept handle, so a dial decided far into a run allocates nothing.
    private WaitThenCall? _closeDial;
    private Routine? _closeHandle;
    private WaitThenCall CloseDial => _closeDial ??= new WaitThenCall(CloseDecidedDial);

    private void CloseDecidedDial()
    {
        CloseMiniGame();
        _closeRoutine = null;
    }

    private void CloseMiniGame()
    {
        Time.TimeScale = 1f;
        if (play.IsAlive() && play.tintImage != null) play.tintImage.SceneObject.SetActive(false);
        if (miniGameReference.IsAlive()) miniGameReference.SetActive(false);
        if (miniGameText != null) miniGameText.Text = StopCaption;
    }

    /// <summary>The car was wrecked: a dial still turning closes, and the WRECKED panel follows the tumble.</summary>
    public void OnCarWrecked()
    {
        var tally = HealthTally.Of(World);
        tally.wrecks++;
        if (tally.wreckedAtSeconds < 0f) tally.wreckedAtSeconds = Time.SceneTime;
        if (isInMinigame && !_deciding)
        {
            isInMinigame = false;
            if (_closeRoutine != null) StopRoutine(_closeRoutine);
            _closeRoutine = null;
            CloseMiniGame();
        }
        _wreckedRoutine ??= RestartRoutine(ref _wreckedHandle, WreckedRun.Begin());
    }

    private Routine? _wreckedHandle;
    private WreckedPanelRun? _wreckedRun;
    private WreckedPanelRun WreckedRun => _wreckedRun ??= new WreckedPanelRun(this);

    /// <summary>The failed dial shows its verdict first; then the car tumbles at full speed for a moment; then the panel.</summary>
    private sealed class WreckedPanelRun(GameControllerScript game) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public WreckedPanelRun Begin()
        {
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = game.WhileDialUp;
                    return true;
                case 1:
                    Current = game.TumbleWait;
                    return true;
                case 2:
                    Current = null;
                    if (game.wreckedPanel.IsAlive()) game.wreckedPanel.Show(score);
                    return false;
                default:
                    Current = null;
                    return false;
            }
        }

        public void Reset() => Begin();
    }

    /// <summary>Hides the on-screen controls a player asked to hide.</summary>
    public void HideUglyButtons()
    {
        for (int i = 0; i < toHideObjs.Length; i++)
            if (toHideObjs[i].IsAlive()) toHideObjs[i].SetActive(false);
    }

    public void ToggleMobile()
    {
        if (!play.IsAlive()) return;
        play.isMobile = !play.isMobile;
        play.isKeyboard = !play.isKeyboard;
    }

    private void PlayMiniGameSound(AudioClip? clip)
    {
        if (clip == null || !miniGameAudio.IsAlive()) return;
        miniGameAudio.Clip = clip;
        miniGameAudio.Play();
    }
}
