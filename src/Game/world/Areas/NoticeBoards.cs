using Engine;
using Engine.UI;
using Scripting;

/// <summary>
/// The board at a hunting ground: customer and animal counters with their progress bars, and a warning sign when
/// the ground holds its maximum number of animals. Reached by the scripts through its serial.
/// </summary>
[ScriptVisible]
public class HuntingGroundNoticeBoard : SceneComponent
{
    static readonly Dictionary<int, HuntingGroundNoticeBoard> sNoticeBoardDict = [];

    static HuntingGroundNoticeBoard() => ProcessState.Register(typeof(HuntingGroundNoticeBoard), sNoticeBoardDict.Clear);

    public int serial;
    public Color normalColor;
    public Color warningColor;

    Text? _CustomerText;
    Text? _AnimalText;
    Image? _HunterProgressFillImage;
    Image? _AnimalProgressFillImage;
    SceneObject? _AnimalWarning;

    public Text? CustomerText => Child(ref _CustomerText, "HunterProgressCanvas/CustomerText");

    public Text? AnimalText => Child(ref _AnimalText, "AnimalProgressCanvas/AnimalText");

    public Image? HunterProgressFillImage => Child(ref _HunterProgressFillImage, "HunterProgressCanvas/BG/Fill");

    public Image? AnimalProgressFillImage => Child(ref _AnimalProgressFillImage, "AnimalProgressCanvas/BG/Fill");

    public SceneObject? AnimalWarning
    {
        get
        {
            if (_AnimalWarning == null) _AnimalWarning = Transform.Find("AnimalWarning")?.SceneObject;
            return _AnimalWarning.OrNull();
        }
    }

    // A cached child component, looked up again while it is missing or destroyed.
    T? Child<T>(ref T? cache, string path)
        where T : SceneComponent
    {
        if (cache == null) cache = Transform.Find(path)?.SceneObject.GetComponent<T>();
        return cache.OrNull();
    }

    public static HuntingGroundNoticeBoard? GetHuntingGroundNoticeBoard(int serial) =>
        sNoticeBoardDict.TryGetValue(serial, out var board) ? board : null;

    public void SetCustomer(int cur, int max)
    {
        if (CustomerText is { } text) text.Content = cur.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (HunterProgressFillImage is { } fill) fill.FillAmount = (float)cur / max;
    }

    public void SetAnimal(int cur, int max)
    {
        bool full = cur == max;
        if (AnimalText is { } text) text.Content = cur.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (AnimalProgressFillImage is { } fill)
        {
            fill.FillAmount = (float)cur / max;
            fill.Color = full ? warningColor : normalColor;
        }

        AnimalWarning?.SetActive(full);
    }

    protected override void Awake()
    {
        if (!sNoticeBoardDict.TryAdd(serial, this))
            Log.Error("HuntingGroundNoticeBoard > duplicate serial " + serial + ", the first board stays registered");
    }

    protected override void OnDestroy()
    {
        if (sNoticeBoardDict.TryGetValue(serial, out var registered) && ReferenceEquals(registered, this)) sNoticeBoardDict.Remove(serial);
    }
}

/// <summary>The board at the parking lot: one free text in a chosen colour, written by the scripts.</summary>
[ScriptVisible]
public class ParkingLotNoticeBoard : SceneComponent
{
    static ParkingLotNoticeBoard? sParkingLotNoticeBoard;

    static ParkingLotNoticeBoard() => ProcessState.RegisterInitialValues(typeof(ParkingLotNoticeBoard));

    TextMesh? _TextMesh;

    public TextMesh? TextMesh
    {
        get
        {
            if (_TextMesh == null) _TextMesh = GetComponent<TextMesh>();
            return _TextMesh.OrNull();
        }
    }

    public string Text
    {
        get => TextMesh?.Text ?? string.Empty;
        set
        {
            if (TextMesh is { } mesh) mesh.Text = value ?? string.Empty;
        }
    }

    /// <summary>Writes the board's text and colour; does nothing while there is no live board.</summary>
    public static void SetText(string text, Color color)
    {
        var board = sParkingLotNoticeBoard;
        if (board == null || board.TextMesh is not { } mesh) return;
        mesh.Text = text ?? string.Empty;
        mesh.Color = color;
    }

    protected override void Awake() => sParkingLotNoticeBoard = this;
}
