/*
 * Each handler changes its own widget if one is assigned, then reports through Say, whose single
 * status line keeps just the latest message; Toast bypasses that line.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Util;

namespace Ridgehaul.Game.Menu;

/// <summary>The widget showcase's handlers: every control on the screen changes something you can see.</summary>
public sealed class UiShowcase : Behaviour
{
    public Image? fillGauge;
    public Text? status;
    public RotatingUI? spinner;
    public ParticleSystem? burst;

    public void Toast(string message) => LogExtensions.ShowAndroidToastMessage(message);

    public void SetFill(float value)
    {
        if (fillGauge is not null) fillGauge.fillAmount = value;
        // The cast drops the fraction instead of rounding, so 0.999 reads 99 %; the text is
        // written even without a gauge.
        Say($"Gauge at <color=#F2B233>{(int)(value * 100)} %</color>");
    }

    public void SetSpin(bool on)
    {
        if (spinner is not null) spinner.Enabled = on;
        Say(on ? "Spinner <color=#2BB3A3>on</color>" : "Spinner <color=#D9534F>off</color>");
    }

    public void Burst()
    {
        burst?.Play();
        Say("Dust!");
    }

    public void Say(string message)
    {
        // Replaces the previous message; without a status label the text is dropped silently.
        if (status is not null) status.text = message;
    }
}
