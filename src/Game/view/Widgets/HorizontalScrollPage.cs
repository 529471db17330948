using Engine;
using Engine.Templating;
using Engine.UI;

/// <summary>
/// A horizontal scroll view that snaps to pages. The content's children make the pages (<see cref="PageCount"/> of
/// them to a page), worked out once when the component is created. After a drag the view glides to the page nearest
/// to where the drag ended, pushed <see cref="Sensitivity"/> further in the drag's direction; buttons turn the page.
/// <see cref="StartEvent"/> is raised when a page change starts and <see cref="EndEvent"/> when a drag's glide begins
/// or a jump has happened. A requested glide speed holds until that glide arrives, then the normal speed returns.
/// </summary>
public sealed class HorizontalScrollPage : UIBehaviour, IBeginDragHandler, IEndDragHandler
{
    /// <summary>How near the target a glide counts as arrived.</summary>
    const float Arrived = 1e-4f;

    /// <summary>Normal glide speed.</summary>
    public float NormalSmooting = 15f;

    /// <summary>Speed of an immediate turn.</summary>
    public float MaxSmooting = 1000f;

    /// <summary>Current glide speed.</summary>
    [NotInTemplate]
    public float Smooting;

    /// <summary>Items per page.</summary>
    public int PageCount = 1;

    /// <summary>Normalized distance added to a drag in its direction before snapping.</summary>
    public float Sensitivity = 0.1f;

    [NotInTemplate]
    public float BeginDragPos;

    [NotInTemplate]
    public ScrollRect? Srect;

    [NotInTemplate]
    public Transform? Content;

    [NotInTemplate]
    public Image?[] ItemList = [];

    /// <summary>Index of the last page.</summary>
    [NotInTemplate]
    public float PageIndex;

    [NotInTemplate]
    public bool IsDrag;

    /// <summary>Normalized position of each page.</summary>
    [NotInTemplate]
    public List<float> PageValueList = [];

    [NotInTemplate]
    public float TargetPos;

    [NotInTemplate]
    public float NowIndex;

    /// <summary>Glide (false: jump once, in the next frame).</summary>
    [NotInTemplate]
    public bool IsUseAni = true;

    /// <summary>A drag has ended and <see cref="EndEvent"/> is due.</summary>
    [NotInTemplate]
    public bool EventFinish;

    public event Action? StartEvent;

    public event Action? EndEvent;

    float Position
    {
        get => Srect.Alive() ? Srect.HorizontalNormalizedPosition : 0f;
        set
        {
            if (Srect.Alive() && float.IsFinite(value)) Srect.HorizontalNormalizedPosition = value;
        }
    }

    public void BtnLeftGo() => TurnTo(NowIndex - 1f, null);

    public void BtnRightGo() => TurnTo(NowIndex + 1f, null);

    /// <summary>Turns to page <paramref name="num"/> at the normal speed of 15.</summary>
    public void NormalSmootingTurningTo(int num) => TurnTo(num, 15f);

    /// <summary>Turns to page <paramref name="num"/> at <paramref name="speed"/>.</summary>
    public void SetSmootingTurningTo(int num, float speed) => TurnTo(num, speed);

    /// <summary>Turns to page <paramref name="num"/> at the speed of an immediate turn.</summary>
    public void MaxSmootingTurningTo(int num) => TurnTo(num, MaxSmooting);

    /// <summary>Jumps to page <paramref name="num"/> in the next frame, then raises <see cref="EndEvent"/>.</summary>
    public void TurningToNoAnima(int num)
    {
        if (PageValueList.Count == 0) return;
        StartEvent?.Invoke();
        IsUseAni = false;
        NowIndex = Math.Clamp(num, 0, PageValueList.Count - 1);
        TargetPos = PageValueList[(int)NowIndex];
    }

    /// <summary>Aims at a page (limited to the pages there are), at <paramref name="speed"/> when one is given.</summary>
    void TurnTo(float index, float? speed)
    {
        if (PageValueList.Count == 0) return;
        StartEvent?.Invoke();
        if (speed is float s) Smooting = s;
        NowIndex = Math.Clamp(index, 0f, PageIndex);
        TargetPos = PageValueList[(int)NowIndex];
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        StartEvent?.Invoke();
        IsDrag = true;
        BeginDragPos = Position;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        IsDrag = false;
        EventFinish = true;
        if (PageValueList.Count == 0) return;
        float p = Position;
        p += p > BeginDragPos ? Sensitivity : -Sensitivity;
        int best = 0;
        float bestDistance = MathF.Abs(PageValueList[0] - p);
        for (int i = 1; i < PageValueList.Count; i++)
        {
            float d = MathF.Abs(PageValueList[i] - p);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }

        TargetPos = PageValueList[best];
        NowIndex = best;
    }

    protected override void Awake()
    {
        IsUseAni = true;
        Smooting = NormalSmooting;
        Srect = GetComponent<ScrollRect>();
        var content = Srect?.Content;
        if (!content.Alive()) return;
        Content = content;
        if (content.SceneObject.GetComponent<HorizontalLayoutGroup>() is null)
        {
            var layout = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
            layout.ChildAlignment = TextAnchor.MiddleCenter;
            layout.ChildControlWidth = false;
            layout.ChildControlHeight = false;
        }

        int count = content.ChildCount;
        if (count == 0) return;
        ItemList = new Image?[count];
        for (int i = 0; i < count; i++) ItemList[i] = content.GetChild(i).SceneObject.GetComponent<Image>();
        int pages = PageCount > 0 ? count / PageCount : 0;
        PageIndex = pages - 1;
        PageValueList = [];
        // One page has no position to scroll to: its value is not a number and moves nothing.
        for (int i = 0; i <= PageIndex; i++) PageValueList.Add(i / PageIndex);
        TurningToNoAnima(0);
    }

    protected override void Update()
    {
        if (!IsUseAni)
        {
            Position = TargetPos;
            IsUseAni = true;
            EndEvent?.Invoke();
            return;
        }

        if (IsDrag) return;
        if (float.IsFinite(TargetPos))
        {
            float now = Position;
            float next = Mathf.Lerp(now, TargetPos, Time.DeltaTime * Smooting);
            Position = next;
            if (MathF.Abs(next - TargetPos) <= Arrived) Smooting = NormalSmooting;
        }

        if (EventFinish)
        {
            EndEvent?.Invoke();
            EventFinish = false;
        }
    }

    protected override void OnDestroy()
    {
        StartEvent = null;
        EndEvent = null;
    }
}
