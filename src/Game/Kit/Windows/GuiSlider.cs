using System.Numerics;
using Casino.Engine.Core;

namespace Pelk;

/// <summary>One page of a <see cref="GuiSlider"/>, linked to the pages before and after it.</summary>
public class GuiSlide : Component
{
    public GuiSlide? prevSlide;
    public GuiSlide? nextSlide;
}

/// <summary>
/// A paged slide show: the pages sit side by side one slider width apart and slide along together,
/// at <see cref="speed"/> units a second; with <see cref="autoScroll"/> the next page comes every
/// <see cref="changeTime"/> seconds, the first following the last.
/// </summary>
public class GuiSlider : Component
{
    public List<GuiSlide> slides = [];
    public float speed = 2000;
    public EaseAnim easeSlide = EaseAnim.EaseOutSine;
    public bool autoScroll;
    public float changeTime = 5;

    public GuiSlide? CurrentSlide => _current >= 0 && _current < slides.Count ? slides[_current] : null;

    private int _current;
    private float _shown;
    private float _sinceChange;
    private int _tween = -1;

    protected override void Start()
    {
        for (int i = 0; i < slides.Count; i++)
        {
            slides[i].prevSlide = slides[(i + slides.Count - 1) % slides.Count];
            slides[i].nextSlide = slides[(i + 1) % slides.Count];
        }
        Layout(_shown);
    }

    protected override void Update()
    {
        if (!autoScroll || slides.Count < 2) return;
        _sinceChange += Clock.DeltaTime;
        if (_sinceChange >= changeTime) ShowNextSlide();
    }

    public void ShowNextSlide()
    {
        if (CurrentSlide?.nextSlide is { } next) ShowGuiSlide(next);
    }

    public void ShowPrevSlide()
    {
        if (CurrentSlide?.prevSlide is { } prev) ShowGuiSlide(prev);
    }

    public void ShowGuiSlide(GuiSlide slide)
    {
        int index = slides.IndexOf(slide);
        if (index < 0) return;
        _current = index;
        _sinceChange = 0;
        float width = Width;
        float time = speed > 0 ? MathF.Abs(index - _shown) * width / speed : 0;
        if (_tween >= 0) SimpleTween.Cancel(_tween, false);
        _tween = SimpleTween.Value(Node, _shown, index, time).SetEase(easeSlide).SetOnUpdate(Layout).ID;
    }

    private float Width => Node.Rect?.Size.X ?? 0;

    private void Layout(float shown)
    {
        _shown = shown;
        float width = Width;
        for (int i = 0; i < slides.Count; i++)
        {
            if (!slides[i].IsAlive()) continue;
            var n = slides[i].Node;
            n.LocalPosition = new Vector3((i - shown) * width, n.LocalPosition.Y, n.LocalPosition.Z);
        }
    }

    protected override void OnDestroy() => SimpleTween.Cancel(Node, false);
}
