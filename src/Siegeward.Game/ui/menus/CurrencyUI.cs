/*
 * Shows the coin and diamond balances and animates their changes. The first frame writes both
 * figures at once and then subscribes to the balances, so only later changes are animated. Each
 * change goes through Update, which starts CountUp as a routine, or writes the figure directly
 * while the object is inactive. Each label has its own routine field, so the two can count at the
 * same time.
 */
using System.Globalization;
using System.Numerics;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Timing;
using Siegeward.Engine.Ui;
using Siegeward.Game.Save;

namespace Siegeward.Game.Ui.Menus;

/// <summary>Coins and diamonds; a change while shown counts the figure up (or down) with a small swell.</summary>
public sealed class CurrencyUI : Component
{
    private Label? _coinsText;
    private Label? _diamondsText;
    private float _accuralTime = 0.5f;
    /// <summary>
    /// The extra scale at the top of the swell: 0.2 takes the label to 1.2 times its size.
    /// </summary>
    private float _scaleIncrease = 0.2f;
    private Routine? _coinsRoutine;
    private Routine? _diamondsRoutine;
    private bool _subscribed;

    public Label? CoinsText { get => _coinsText; set => _coinsText = value; }

    public Label? DiamondsText { get => _diamondsText; set => _diamondsText = value; }

    public float AccuralTime { get => _accuralTime; set => _accuralTime = value; }

    public float ScaleIncrease { get => _scaleIncrease; set => _scaleIncrease = value; }

    /// <summary>The triangle wave that rises from 0 to <paramref name="length"/> and back as x goes from 0 to 2 × length.</summary>
    public static float PingPong(float x, float length)
    {
        // A zero length would make the remainder below NaN.
        if (length <= 0f)
        {
            return 0f;
        }

        var m = x % (2f * length);
        // The remainder keeps the sign of x, so a negative one is moved up by a full period: with
        // length 0.2, x = -0.1 becomes 0.3 and gives 0.1.
        if (m < 0f)
        {
            m += 2f * length;
        }

        return length - MathF.Abs(m - length);
    }

    public void UpdateCoins(int newValue) => Update(_coinsText, newValue, ref _coinsRoutine);

    public void UpdateDiamonds(int newValue) => Update(_diamondsText, newValue, ref _diamondsRoutine);

    protected override void OnFirstFrame()
    {
        var game = SLS.Data.Game;
        SetText(_coinsText, game.Coins.Value);
        SetText(_diamondsText, game.Diamonds.Value);
        game.Coins.OnValueChanged += UpdateCoins;
        game.Diamonds.OnValueChanged += UpdateDiamonds;
        _subscribed = true;
    }

    protected override void OnDestroyed()
    {
        // An object destroyed before its first frame has no handlers to remove, and the save
        // system may already be gone.
        if (_subscribed && SaveLoadSystem.Instance?.Data is { } data)
        {
            data.Game.Coins.OnValueChanged -= UpdateCoins;
            data.Game.Diamonds.OnValueChanged -= UpdateDiamonds;
        }

        _subscribed = false;
    }

    private static void SetText(Label? label, int value)
    {
        if (label != null)
        {
            label.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Update(Label? label, int newValue, ref Routine? running)
    {
        if (label == null)
        {
            return;
        }

        if (!SceneObject.ActiveInHierarchy)
        {
            SetText(label, newValue);
            return;
        }

        if (running != null)
        {
            // Two routines would write the same label in turn. The stopped one leaves its half-way
            // figure in the text, and the new count starts from there.
            StopRoutine(running);
        }

        running = StartRoutine(CountUp(label, newValue));
    }

    private IEnumerator<object?> CountUp(Label label, int target)
    {
        // Every writer of these texts writes plain integers; anything else counts from 0.
        _ = int.TryParse(label.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var start);
        var t = 0f;
        // A duration of zero or less becomes a tiny one, which avoids dividing by zero and ends
        // the count almost at once.
        var step = _accuralTime > 0f ? _accuralTime : 1e-6f;
        while (t < 1f)
        {
            t += Time.DeltaTime / step;
            var shown = start + ((target - start) * MathF.Min(t, 1f));
            label.Text = ((int)Math.Round(shown, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
            // The wave's argument runs over one full period as t goes from 0 to 1: with 0.2 the
            // scale is 1 at the start, 1.2 at t = 0.5 and 1 again at t = 1.
            var s = 1f + PingPong(t * _scaleIncrease * 2f, _scaleIncrease);
            label.Transform.LocalScale = new Vector3(s, s, s);
            yield return Wait.NextFrame;
        }

        // The float steps can round large balances, and the last t can overshoot 1 into a new
        // swell, so the exact figure and scale are set at the end.
        label.Text = target.ToString(CultureInfo.InvariantCulture);
        label.Transform.LocalScale = Vector3.One;
    }
}
