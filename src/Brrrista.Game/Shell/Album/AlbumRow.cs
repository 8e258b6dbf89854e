using System.Numerics;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Audio;
using Brrrista.Platform.Core;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Shell.Album;

/// <summary>
/// The album's scrolling row of frames. However many drinks there are, only the frames in view and one
/// more at each side exist and hold pictures: scrolling hands the frames that leave the view to the drinks
/// coming into it. The arrows glide the row a page along.
/// </summary>
public sealed class AlbumRow : Component
{
    const float GlideSeconds = 0.55f;
    const float ArrowFadePerSecond = 6f;

    public ScrollRect? scrollRect;

    /// <summary>The scrolling strip the frames sit on.</summary>
    public SceneObject? content;

    /// <summary>An inactive frame that the frames are copied from.</summary>
    public AlbumSlot? slotTemplate;

    public CanvasGroup? arrowPrev;
    public CanvasGroup? arrowNext;

    /// <summary>Sounds of a glide by an arrow and of a drag with the finger.</summary>
    public AudioSource? glideSound;
    public AudioSource? dragSound;

    /// <summary>From one frame's middle to the next, and space before the first and after the last, in canvas units.</summary>
    public float spacing = 440f;
    public float padding = 40f;

    /// <summary>Frames kept beyond each side of the view, so that a picture is there before its frame shows.</summary>
    public int margin = 1;

    readonly List<AlbumSlot> _slots = new();
    readonly List<KeptDrink> _drinks = new();
    AlbumPictures? _pictures;
    bool _wasDragging;
    float _glideFrom, _glideTo, _glideTime = -1f;

    /// <summary>A frame with a drink was tapped.</summary>
    public event Action<AlbumSlot>? Tapped;

    /// <summary>The drinks in the row, in order.</summary>
    public IReadOnlyList<KeptDrink> Drinks => _drinks;

    /// <summary>The frames made so far (in use or not).</summary>
    public IReadOnlyList<AlbumSlot> Slots => _slots;

    /// <summary>True while an arrow's glide moves the row.</summary>
    public bool IsGliding => _glideTime >= 0f;

    /// <summary>Shows these drinks from the first; their pictures come from <paramref name="pictures"/>.</summary>
    public void Show(IEnumerable<KeptDrink> drinks, AlbumPictures pictures)
    {
        Clear();
        _pictures = pictures;
        _drinks.AddRange(drinks);
        SetOffset(0);
        Layout(Measure());
    }

    /// <summary>Empties the row: every frame lets its drink and picture go.</summary>
    public void Clear()
    {
        foreach (var slot in _slots) slot.Let();
        _drinks.Clear();
        _glideTime = -1f;
        scrollRect?.StopMovement();
    }

    /// <summary>Gives a finished picture to the frame that asked for it; false when no frame wants it any more.</summary>
    public bool Deliver(AlbumJob job)
    {
        foreach (var slot in _slots)
        {
            if (!ReferenceEquals(slot.Pending, job)) continue;
            if (job.Picture is { } picture) slot.SetPicture(picture);
            else slot.Pending = null;
            return true;
        }
        return false;
    }

    /// <summary>Leaves a drink out; the frames after it close up.</summary>
    public void Remove(KeptDrink drink)
    {
        var index = _drinks.IndexOf(drink);
        if (index < 0) return;
        _drinks.RemoveAt(index);
        foreach (var slot in _slots)
        {
            if (slot.Index == index) slot.Let();
            else if (slot.Index > index) slot.Index--;
        }
        // A short row stays in the middle, so every frame may move, not only those after the gap.
        var m = Measure();
        foreach (var slot in _slots)
            if (slot.Drink is not null) slot.MoveTo(m.SlotX(slot.Index));
        Layout(m);
    }

    public void ButtonNextClicked() => GlideBy(+1);

    public void ButtonPrevClicked() => GlideBy(-1);

    void GlideBy(int direction)
    {
        var m = Measure();
        var from = Offset();
        var page = MathF.Max(1, MathF.Floor(m.View / spacing)) * spacing;
        var to = Math.Clamp(from + direction * page, 0, m.MaxOffset);
        if (MathF.Abs(to - from) < 1f) return;
        scrollRect?.StopMovement();
        _glideFrom = from;
        _glideTo = to;
        _glideTime = 0f;
        if (glideSound is not null) SoundManager.Instance?.StopAndPlay_Sound(glideSound);
    }

    protected override void Update()
    {
        var dragging = scrollRect is { IsDragging: true };
        if (dragging && !_wasDragging)
        {
            _glideTime = -1f; // the finger takes over from an arrow's glide
            if (dragSound is not null) SoundManager.Instance?.StopAndPlay_Sound(dragSound);
        }
        _wasDragging = dragging;
        if (_glideTime < 0f) return;
        _glideTime += Engine.Time.UnscaledDeltaTime;
        var t = MathF.Min(1f, _glideTime / GlideSeconds);
        SetOffset(_glideFrom + (_glideTo - _glideFrom) * Ease.InOut(t));
        scrollRect?.StopMovement();
        if (t >= 1f) _glideTime = -1f;
    }

    protected override void LateUpdate()
    {
        var m = Measure();
        Layout(m);
        var offset = Offset();
        var dt = Engine.Time.UnscaledDeltaTime;
        ShowArrow(arrowPrev, _drinks.Count > 0 && offset > 1f, dt);
        ShowArrow(arrowNext, _drinks.Count > 0 && offset < m.MaxOffset - 1f, dt);
    }

    static void ShowArrow(CanvasGroup? arrow, bool shown, float dt)
    {
        if (arrow is null) return;
        if (arrow.BlocksRaycasts != shown) arrow.Interactable = arrow.BlocksRaycasts = shown;
        var target = shown ? 1f : 0f;
        if (arrow.Alpha != target) arrow.Alpha = MathF.Abs(target - arrow.Alpha) < 0.01f ? target : arrow.Alpha + (target - arrow.Alpha) * MathF.Min(1f, dt * ArrowFadePerSecond);
    }

    // Frames outside the view (and its margin) let their drinks go; drinks coming into it take free frames.
    void Layout(Measures m)
    {
        if (content is null) return;
        var t = content.Transform;
        if (MathF.Abs(t.SizeDelta.X - m.Content) > 0.01f) t.SizeDelta = new Vector2(m.Content, t.SizeDelta.Y);
        if (_drinks.Count == 0) return;
        var offset = Offset();
        var firstSeen = (int)MathF.Floor((offset - m.RowStart) / spacing);
        var lastSeen = (int)MathF.Floor((offset + m.View - m.RowStart) / spacing);
        var first = Math.Max(0, firstSeen - margin);
        var last = Math.Min(_drinks.Count - 1, lastSeen + margin);
        foreach (var slot in _slots)
        {
            if (slot.Drink is null) continue;
            if (slot.Index < first || slot.Index > last) slot.Let();
            else slot.MoveTo(m.SlotX(slot.Index)); // a window that changed its width moves a short row's middle
        }
        for (var i = first; i <= last; i++)
        {
            if (Showing(i)) continue;
            var slot = FreeSlot();
            if (slot is null) return;
            slot.Show(_drinks[i], i, m.SlotX(i));
            slot.Pending = _pictures?.Thumbnail(_drinks[i], urgent: i >= firstSeen && i <= lastSeen);
        }
    }

    bool Showing(int index)
    {
        foreach (var slot in _slots)
            if (slot.Index == index) return true;
        return false;
    }

    AlbumSlot? FreeSlot()
    {
        foreach (var slot in _slots)
            if (slot.Drink is null) return slot;
        if (slotTemplate is null || content is null) return null;
        // A wider view needs another frame: made once, kept for the rest of the run.
        var made = SceneObject.Instantiate(slotTemplate.SceneObject, content).GetComponent<AlbumSlot>()!;
        made.SceneObject.Name = "Slot" + _slots.Count;
        var button = made.GetComponent<Button>();
        button?.OnClick.AddListener(() => { if (made.Drink is not null) Tapped?.Invoke(made); });
        _slots.Add(made);
        return made;
    }

    /// <summary>The row's measures at one moment, in canvas units; taken once and used for every frame.</summary>
    readonly record struct Measures(float View, float Content, float RowStart, float SlotWidth, float Spacing)
    {
        public float SlotX(int index) => RowStart + index * Spacing + SlotWidth / 2;

        public float MaxOffset => MathF.Max(0, Content - View);
    }

    Measures Measure()
    {
        var slotWidth = slotTemplate?.Transform.SizeDelta.X ?? spacing;
        var row = _drinks.Count == 0 ? 0 : _drinks.Count * spacing - (spacing - slotWidth);
        var view = (scrollRect?.Viewport ?? SceneObject).Transform.Rect.Width;
        var width = MathF.Max(row + 2 * padding, view);
        return new Measures(view, width, (width - row) / 2, slotWidth, spacing); // a short row sits in the middle
    }

    // How far the strip has moved to the left: 0 with its start at the view's left edge.
    float Offset() => content is null ? 0 : -content.Transform.AnchoredPosition.X;

    void SetOffset(float offset)
    {
        if (content is null) return;
        var t = content.Transform;
        t.AnchoredPosition = new Vector2(-offset, t.AnchoredPosition.Y);
    }
}
