/*
 * Lays a scroll view's children out as equal pages and moves the content so that one of them fills
 * the view. OnStart reads the direction, has SetPagePositions fill _pagePositions with the content
 * position that shows each page, then places the content with no glide. After that the buttons and
 * the end of a drag go through LerpToPage, which only sets a target and raises _lerp; OnFrame does
 * the moving. A new drag clears _lerp, so the glide and the finger never both drive the content.
 * The page icons follow whichever page is nearest during a glide or a drag.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Loop;
using Engine.SceneGraph;
using Engine.UI;
using Game.State;

namespace Game.Frontend;

/// <summary>
/// A pager on a scroll view: every child of the view's content is one page the size of the view.
/// A swipe or the previous and next buttons glide the content to a page, and it rests there; a
/// fast, short swipe turns one page, anything else settles on the nearest page. Ten levels to a
/// page: the pager opens on the page that holds the level chosen last.
/// </summary>
public class ScrollSnapRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string MixedDirectionWarning = "Confusing setting of horizontal/vertical direction. Default set to horizontal.";
    public const string IconCountWarning = "Different count of pages and selection icons - will not show page selection";

    /// <summary>
    /// OnStart overwrites this when the stored level index is 0 to 29, so the scene's value counts
    /// only for an index outside that range.
    /// </summary>
    public int startingPage;
    public float fastSwipeThresholdTime = 0.3f;
    public int fastSwipeThresholdDistance = 100;
    public float decelerationRate = 10f;
    public SceneObject? prevButton;
    public SceneObject? nextButton;
    public string? unselectedPage;
    public string? selectedPage;
    public Node? pageSelectionIcons;
    public AudioSource? changeSound;

    /// <summary>
    /// One page's width or height, set by SetPagePositions; a drag this long or longer is not a
    /// fast swipe.
    /// </summary>
    [NonSerialized] public int _fastSwipeThresholdMaxLimit;
    [NonSerialized] public ScrollRect? _scrollRectComponent;
    [NonSerialized] public RectTransform? _scrollRectRect;
    [NonSerialized] public RectTransform? _container;
    [NonSerialized] public bool _horizontal;
    [NonSerialized] public int _pageCount;
    /// <summary>
    /// The page being shown or glided to: it changes as soon as a glide starts, so two quick
    /// presses of next go two pages on.
    /// </summary>
    [NonSerialized] public int _currentPage;
    [NonSerialized] public bool _lerp;
    [NonSerialized] public Vec2 _lerpTo;
    [NonSerialized] public List<Vec2> _pagePositions = new();
    [NonSerialized] public bool _dragging;
    [NonSerialized] public float _timeStamp;
    [NonSerialized] public Vec2 _startPosition;
    [NonSerialized] public bool _showPageSelection;
    /// <summary>
    /// Index of the icon lit last, or -1 while none has been.
    /// </summary>
    [NonSerialized] public int _previousPageSelectionIndex = -1;
    [NonSerialized] public List<Image?> _pageSelectionImages = new();

    /// <summary>The page a level index starts on: ten levels a page, up to three pages; null for any other index.</summary>
    public static int? PageOfLevelIndex(int levelIndex) => levelIndex is >= 0 and <= 29 ? levelIndex / 10 : null;

    protected override void OnStart()
    {
        if (PageOfLevelIndex(Settings.GetInt(Keys.MissionSelected)) is { } page) startingPage = page;
        _scrollRectComponent = GetComponent<ScrollRect>();
        _scrollRectRect = RectTransform.On(SceneObject);
        _container = _scrollRectComponent?.content;
        _pageCount = _container?.Node.ChildCount ?? 0;
        var view = _scrollRectComponent;
        // Just one direction must be enabled. Both, neither or no scroll view at all gives the
        // warning and a horizontal pager.
        if (view != null && view.horizontal && !view.vertical) _horizontal = true;
        else if (view != null && !view.horizontal && view.vertical) _horizontal = false;
        else
        {
            Runtime.Log.Warning(MixedDirectionWarning);
            _horizontal = true;
        }
        _lerp = false;
        // The order matters: SetPage reads the positions computed here, and SetPageSelection does
        // nothing until InitPageSelection has switched the icons on.
        SetPagePositions();
        SetPage(startingPage);
        InitPageSelection();
        SetPageSelection(startingPage);
        if (nextButton?.GetComponent<Button>() is { } next) next.Clicked += NextScreen;
        if (prevButton?.GetComponent<Button>() is { } prev) prev.Clicked += PreviousScreen;
    }

    protected override void OnFrame()
    {
        if (!_lerp || _container == null) return;
        // Covers a share of the remaining distance each frame, so the glide slows as it nears the
        // page: at rate 10 and 0.02 s that is a fifth. The cap at 1 keeps a long frame from
        // overshooting; from 0.1 s up the content lands at once.
        var t = MathF.Min(decelerationRate * Clock.DeltaTime, 1f);
        var position = GameMath.Lerp(_container.anchoredPosition, _lerpTo, t);
        _container.anchoredPosition = position;
        // The shrinking steps would creep towards the target, so within half a unit (0.25 squared)
        // the content is put exactly on it and the glide ends.
        if (Vec2.DistanceSquared(position, _lerpTo) < 0.25f)
        {
            _container.anchoredPosition = _lerpTo;
            _lerp = false;
            if (_scrollRectComponent != null) _scrollRectComponent.velocity = Vec2.Zero;
        }
        if (_showPageSelection) SetPageSelection(GetNearestPage());
    }

    public void NextScreen() => LerpToPage(_currentPage + 1);

    public void PreviousScreen() => LerpToPage(_currentPage - 1);

    public void OnBeginDrag(PointerEventData eventData)
    {
        _lerp = false;
        _dragging = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_container == null) return;
        if (!_dragging)
        {
            // The first drag event, not OnBeginDrag, records the time and position that OnEndDrag
            // measures the swipe from.
            _dragging = true;
            _timeStamp = Clock.UnscaledTime;
            _startPosition = _container.anchoredPosition;
        }
        else if (_showPageSelection)
        {
            SetPageSelection(GetNearestPage());
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_container == null) return;
        var position = _container.anchoredPosition;
        // Positive means towards the next page in both directions: content moved left when
        // horizontal, up when vertical.
        var difference = _horizontal ? _startPosition.X - position.X : -(_startPosition.Y - position.Y);
        var size = MathF.Abs(difference);
        // With the default thresholds and 800-wide pages, 150 units in 0.2 s turns the page,
        // although the nearest page is still the old one; the same 150 units in 0.5 s glides back.
        if (Clock.UnscaledTime - _timeStamp < fastSwipeThresholdTime
            && size > fastSwipeThresholdDistance && size < _fastSwipeThresholdMaxLimit)
        {
            if (difference > 0f) NextScreen();
            else PreviousScreen();
        }
        else
        {
            LerpToPage(GetNearestPage());
        }
        _dragging = false;
    }

    /// <summary>
    /// Pages are centred around the content's middle, in whole units. Three pages 800 wide sit at
    /// -800, 0 and 800; vertical pages run downwards, so 600-high ones sit at 600, 0 and -600.
    /// </summary>
    private void SetPagePositions()
    {
        _pagePositions.Clear();
        if (_container == null || _scrollRectRect == null) return;
        var view = _scrollRectRect.rect;
        var width = (int)view.width;
        var height = (int)view.height;
        var n = _pageCount;
        Vec2 size;
        if (_horizontal)
        {
            size = new Vec2(width * n, 0f);
            _fastSwipeThresholdMaxLimit = width;
        }
        else
        {
            size = new Vec2(0f, height * n);
            _fastSwipeThresholdMaxLimit = height;
        }
        _container.sizeDelta = size;
        _container.anchoredPosition = new Vec2(size.X / 2f, size.Y / 2f);
        for (var i = 0; i < n; i++)
        {
            var page = RectTransform.On(_container.Node.GetChild(i).SceneObject);
            var at = _horizontal
                ? new Vec2(i * width - width * n / 2 + width / 2, 0f)
                : new Vec2(0f, -(i * height - height * n / 2 + height / 2));
            page.anchoredPosition = at;
            // To bring a page into view the content moves the opposite way, hence the negated
            // offset: the page at -800 shows when the content is at 800.
            _pagePositions.Add(-at);
        }
    }

    private void SetPage(int page)
    {
        // A pager needs a page; without one it stays where it is.
        if (_pageCount == 0 || _container == null) return;
        page = Math.Clamp(page, 0, _pageCount - 1);
        _container.anchoredPosition = _pagePositions[page];
        _currentPage = page;
    }

    private void LerpToPage(int page)
    {
        // Plays on every call, also when the clamp below keeps the pager on its first or last
        // page.
        changeSound?.Play();
        if (_pageCount == 0) return;
        page = Math.Clamp(page, 0, _pageCount - 1);
        _lerpTo = _pagePositions[page];
        _currentPage = page;
        _lerp = true;
    }

    private void InitPageSelection()
    {
        _showPageSelection = !string.IsNullOrEmpty(unselectedPage) && !string.IsNullOrEmpty(selectedPage);
        if (!_showPageSelection) return;
        // Icons are matched to pages by index, so the counts must be equal; otherwise the icons
        // are switched off for good.
        if (pageSelectionIcons != null && pageSelectionIcons.ChildCount == _pageCount)
        {
            _previousPageSelectionIndex = -1;
            _pageSelectionImages.Clear();
            for (var i = 0; i < pageSelectionIcons.ChildCount; i++)
            {
                var image = pageSelectionIcons.GetChild(i).SceneObject.GetComponent<Image>();
                if (image == null) Runtime.Log.Warning("Page selection icon at position " + i + " is missing Image component");
                // A missing image is added as null to keep later icons lined up with their pages.
                _pageSelectionImages.Add(image);
            }
        }
        else
        {
            Runtime.Log.Warning(IconCountWarning);
            _showPageSelection = false;
        }
    }

    private void SetPageSelection(int page)
    {
        // Runs every frame of a glide, so an unchanged page returns early and sprites are set only
        // on a change.
        if (!_showPageSelection || page == _previousPageSelectionIndex) return;
        if (_previousPageSelectionIndex >= 0 && _previousPageSelectionIndex < _pageSelectionImages.Count)
        {
            var old = _pageSelectionImages[_previousPageSelectionIndex];
            if (old != null)
            {
                old.sprite = unselectedPage;
                old.SetNativeSize();
            }
        }
        if (page >= 0 && page < _pageSelectionImages.Count && _pageSelectionImages[page] is { } icon)
        {
            icon.sprite = selectedPage;
            icon.SetNativeSize();
        }
        _previousPageSelectionIndex = page;
    }

    /// <summary>The page whose position is nearest the content's; the lowest index on a tie.</summary>
    private int GetNearestPage()
    {
        if (_container == null || _pagePositions.Count == 0) return _currentPage;
        var position = _container.anchoredPosition;
        var nearest = _currentPage;
        var best = float.MaxValue;
        for (var i = 0; i < _pagePositions.Count; i++)
        {
            var d = Vec2.DistanceSquared(position, _pagePositions[i]);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        return nearest;
    }
}
