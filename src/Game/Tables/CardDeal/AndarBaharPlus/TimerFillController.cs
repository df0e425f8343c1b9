using System.Collections;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Scheduling;
using Casino.Engine.Ui;

namespace Casino.Game.Tables.CardDeal.AndarBaharPlus;

/// <summary>The clock ring: filled by the time left of the window, blinking red in its last five seconds.</summary>
public sealed class TimerFillController : Component
{
    public static readonly ColorF Red = new(1, 0, 0, 1);

    public Image? timerImage;
    /// <summary>The ring's beads clockwise from the top; the first of them by the fill are lit.</summary>
    public List<Image> beads = [];
    public float totalTime = 15;
    public float remainingTime;

    private Routine? _blink;

    public bool Blinking => _blink != null;

    public void SetTimer(float seconds)
    {
        remainingTime = Math.Clamp(seconds, 0, totalTime);
        UpdateFillAmount();
        if (remainingTime > 5)
        {
            StopBlink();
            if (timerImage.IsAlive()) timerImage!.Color = ColorF.White;
        }
        else if (_blink == null && remainingTime > 0)
        {
            _blink = StartRoutine(BlinkImage());
        }
    }

    public void UpdateFillAmount()
    {
        float fill = totalTime > 0 ? Math.Clamp(remainingTime / totalTime, 0, 1) : 0;
        if (timerImage.IsAlive()) timerImage!.FillAmount = fill;
        int lit = (int)MathF.Ceiling(fill * beads.Count - 1e-4f);
        for (int i = 0; i < beads.Count; i++) if (beads[i].IsAlive()) beads[i].Node.SetActive(i < lit);
    }

    /// <summary>Red and its own colour by turns every half second, while time remains.</summary>
    public IEnumerator BlinkImage()
    {
        var own = timerImage.IsAlive() ? timerImage!.Color : ColorF.White;
        while (remainingTime > 0)
        {
            if (timerImage.IsAlive()) timerImage!.Color = Red;
            yield return new WaitForSeconds(0.5f);
            if (timerImage.IsAlive()) timerImage!.Color = own;
            yield return new WaitForSeconds(0.5f);
        }
        _blink = null;
    }

    private void StopBlink()
    {
        if (_blink == null) return;
        StopRoutine(_blink);
        _blink = null;
    }
}
