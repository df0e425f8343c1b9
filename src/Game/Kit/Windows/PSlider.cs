using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Ui;

namespace Pelk;

/// <summary>Base of the progress bars: an amount from 0 to 1 that tells its changes.</summary>
public class PSlider : Component
{
    public float fillAmount;

    /// <summary>Receives the new amount when <see cref="SetFillAmount"/> or <see cref="AddAmount"/> changes it.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    public float FillAmount => fillAmount;

    public virtual void SetFillAmount(float amount)
    {
        // A NaN from a broken computation leaves the bar where it is.
        if (float.IsNaN(amount)) return;
        amount = Math.Clamp(amount, 0, 1);
        bool changed = amount != fillAmount;
        fillAmount = amount;
        if (changed) OnValueChanged.Invoke(amount);
    }

    public void AddAmount(float amount) => SetFillAmount(fillAmount + amount);

    public void SetValueWithoutNotify(float amount)
    {
        if (!float.IsNaN(amount)) fillAmount = Math.Clamp(amount, 0, 1);
    }
}

/// <summary>A bar whose image fills to the amount.</summary>
public class SimpleSlider : PSlider
{
    public Image? fillImage;

    protected override void LateUpdate()
    {
        if (fillImage.IsAlive()) fillImage!.FillAmount = fillAmount;
    }
}

/// <summary>
/// A bar of two images, the left one filling first over its share <see cref="leftSize"/>, with a
/// pointer riding along it between <see cref="minPointerAmount"/> and <see cref="maxPointerAmount"/>.
/// </summary>
public class ProgressSlider : PSlider
{
    public Image? left;
    public Image? right;
    public Node? pointer;
    public float leftSize = 0.5f;
    public float minPointerAmount;
    public float maxPointerAmount = 1;

    protected override void LateUpdate()
    {
        if (left.IsAlive()) left!.FillAmount = fillAmount * leftSize;
        if (right.IsAlive()) right!.FillAmount = fillAmount * (1 - leftSize);
        if (!pointer.IsAlive() || Node.Rect == null) return;
        float along = Math.Clamp(fillAmount, minPointerAmount, maxPointerAmount);
        var (x, _, w, _) = Node.Rect.LocalRect;
        var local = Node.InverseTransformPoint(pointer!.Position);
        pointer.Position = Node.TransformPoint(new Vector3(x + w * along, local.Y, local.Z));
    }
}

/// <summary>A bar of ten segments: segment i shows exactly when i &lt; amount × 10.</summary>
public class ProgressBarSlider : PSlider
{
    public List<Node> full = [];

    /// <summary>How many segments show now.</summary>
    public int fullCount;

    protected override void LateUpdate()
    {
        fullCount = 0;
        for (int i = 0; i < full.Count; i++)
        {
            bool on = i < fillAmount * 10;
            if (on) fullCount++;
            if (full[i].IsAlive() && full[i].ActiveSelf != on) full[i].SetActive(on);
        }
    }
}
