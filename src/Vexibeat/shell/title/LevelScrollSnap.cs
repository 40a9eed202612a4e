using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Shell;

/// <summary>
/// The level map's horizontal scroller: one page per map row, dragged with the mouse (or scrolled with the
/// wheel) and always coming to rest on a page, which it reports when the snap ends. Pages away from the
/// centre fade, so the row being looked at stands out and the rows beside it show where the map goes.
/// </summary>
public sealed class LevelScrollSnap : Behaviour
{
    public const float SnapSeconds = 0.32f;
    /// <summary>A swipe shorter than this share of a page still turns the page, if it went that way.</summary>
    public const float FlickShare = 0.12f;
    /// <summary>Pointer travel in pixels before a press becomes a drag (shorter is a click).</summary>
    public const float DragThresholdPixels = 5f;
    /// <summary>How far past the first or last page the content follows the pointer, as a share of the drag.</summary>
    public const float EdgeResistance = 0.35f;

    public UIRect? content;
    /// <summary>The area that takes drags.</summary>
    public UIRect? zone;
    public float PageWidth = 380f;
    public readonly List<GameObject> Pages = new();
    public int StartingScreen;
    public int CurrentPage { get; private set; }
    /// <summary>Called with the page when a snap comes to rest.</summary>
    public Action<int>? onSnapEnd;

    private bool _pressed;
    private Vector2 _pressPosition;
    private float _pressContentX;
    private Tween? _snap;

    /// <summary>The current (or last) press moved far enough to be a swipe; a click on a point at its end is ignored.</summary>
    public bool IsDragGesture { get; private set; }

    public bool IsSnapping => _snap is { IsPlaying: true };

    public float ContentX => content?.AnchoredPosition.X ?? 0f;

    /// <summary>Puts the map on <paramref name="page"/> at once, without reporting a snap.</summary>
    public void JumpTo(int page)
    {
        _snap?.Kill();
        CurrentPage = Clamp(page);
        SetX(-CurrentPage * PageWidth);
    }

    /// <summary>Slides to <paramref name="page"/> and reports it when it arrives.</summary>
    public void SnapToPage(int page)
    {
        page = Clamp(page);
        _snap?.Kill();
        float target = -page * PageWidth;
        if (MathF.Abs(ContentX - target) < 0.5f)
        {
            SetX(target);
            Arrive(page);
            return;
        }
        float x = ContentX;
        _snap = Tweens.To(() => x, v => { x = v; SetX(v); }, target, SnapSeconds).SetEase(Ease.OutCubic).SetUpdate(true).SetTarget(this)
            .OnComplete(() => Arrive(page));
    }

    private void Arrive(int page)
    {
        CurrentPage = page;
        onSnapEnd?.Invoke(page);
    }

    private int Clamp(int page) => Math.Clamp(page, 0, Math.Max(0, Pages.Count - 1));

    private void SetX(float x)
    {
        if (content is null) return;
        content.AnchoredPosition = new Vector2(x, content.AnchoredPosition.Y);
        UpdatePageLook();
    }

    protected override void Update()
    {
        if (content is null || zone is null) return;
        if (Input.PointerDown && CanTakePointer() && zone.ScreenRect.Contains(Input.PointerPosition))
        {
            _pressed = true;
            IsDragGesture = false;
            _pressPosition = Input.PointerPosition;
            _pressContentX = ContentX;
        }
        if (_pressed && Input.PointerHeld)
        {
            var moved = Input.PointerPosition - _pressPosition;
            if (!IsDragGesture && moved.Length() >= DragThresholdPixels)
            {
                IsDragGesture = true;
                _snap?.Kill();
                _pressContentX = ContentX;
                _pressPosition = Input.PointerPosition;
                moved = Vector2.Zero;
            }
            if (IsDragGesture) SetX(Resist(_pressContentX + moved.X / PixelsPerUnit()));
        }
        if (_pressed && (Input.PointerUp || !Input.PointerHeld))
        {
            _pressed = false;
            if (IsDragGesture) SnapToPage(PageAfterSwipe());
        }
        if (!_pressed && Input.ScrollDelta != 0f && CanTakePointer() && zone.ScreenRect.Contains(Input.PointerPosition))
            SnapToPage(CurrentPage + (Input.ScrollDelta < 0f ? 1 : -1));
    }

    /// <summary>Where a swipe that ends now lands: the nearest page, or the next one in the swipe's direction when it went far enough.</summary>
    public int PageAfterSwipe()
    {
        float pos = -ContentX / PageWidth;
        float moved = (ContentX - _pressContentX) / PageWidth;
        int page = (int)MathF.Round(pos);
        if (page == CurrentPage && MathF.Abs(moved) >= FlickShare) page = CurrentPage + (moved < 0f ? 1 : -1);
        return Clamp(page);
    }

    private float Resist(float x)
    {
        float min = -(Pages.Count - 1) * PageWidth, max = 0f;
        if (x > max) return max + (x - max) * EdgeResistance;
        if (x < min) return min + (x - min) * EdgeResistance;
        return x;
    }

    private float PixelsPerUnit()
    {
        float p = zone?.PixelsPerUnit.X ?? 1f;
        return p > 0f ? p : 1f;
    }

    private static bool CanTakePointer()
    {
        if (UIManager.IsInstanceValid() && UIManager.Instance.IsAnyDialogShowed()) return false;
        return !(SceneFader.IsInstanceValid() && SceneFader.Instance.IsLoadingScene);
    }

    /// <summary>Fades each row by its distance from the centre, and hides rows well off the screen.</summary>
    public void UpdatePageLook()
    {
        float x = ContentX;
        for (int i = 0; i < Pages.Count; i++)
        {
            float off = MathF.Abs(i * PageWidth + x) / PageWidth;
            float alpha = off <= 1f ? 1f - 0.25f * off : Math.Clamp(0.75f * (2.2f - off) / 1.2f, 0f, 0.75f);
            var page = Pages[i];
            bool show = alpha > 0.01f;
            if (page.ActiveSelf != show) page.SetActive(show);
            if (page.GetComponent<CanvasGroup>() is { } g) g.Alpha = alpha;
        }
    }
}
