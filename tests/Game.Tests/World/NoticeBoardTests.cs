/*
 * Drives both kinds of notice board through instances built from inline JSON templates and reads
 * the result back from their child components. The hunting-ground tests take a board from Board,
 * push counts through SetAnimal and SetCustomer, and check text, bar and warning sign. Those
 * boards are also looked up statically by serial, so the lookup test destroys them one at a time
 * to see when an entry goes. The parking-lot test writes through a static SetText, whose target is
 * the board created last, and therefore depends on the order of creation and unloading.
 */
using Engine;
using Engine.Templating;
using Engine.UI;
using MyCommon;

namespace Game.Tests.Grounds;

/// <summary>The hunting-ground notice boards (counters, bars, warning sign) and the parking-lot text board.</summary>
public sealed class NoticeBoardTests : ProcessTest
{
    /// <summary>
    /// Both colours must equal the normalColor and warningColor arrays in the Board template, since
    /// the tests compare them with what the bar shows.
    /// </summary>
    static readonly Color Normal = new(0f, 1f, 0f, 1f);
    static readonly Color Warning = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// The templates name their components by type string, so registration comes before any test
    /// body instantiates one.
    /// </summary>
    public NoticeBoardTests()
        : base(0.1) => GameComponents.RegisterAll();

    /// <summary>
    /// The child names are part of the contract: the board finds its texts, fills and sign through
    /// them, and the two BG/Fill pairs differ only by their canvas. AnimalWarning starts inactive,
    /// so a full board has to switch it on. In this raw string only doubled braces interpolate;
    /// single ones are JSON.
    /// </summary>
    static HuntingGroundNoticeBoard Board(int serial) =>
        EngineObject.Instantiate(ObjectTemplate.Parse($$"""
            { "name": "Board", "components": [ { "type": "HuntingGroundNoticeBoard",
                "fields": { "serial": {{serial}}, "normalColor": [0, 1, 0, 1], "warningColor": [1, 0, 0, 1] } } ],
              "children": [
                { "name": "HunterProgressCanvas", "rect": {}, "components": [ { "type": "Canvas" } ], "children": [
                    { "name": "CustomerText", "components": [ { "type": "Text" } ] },
                    { "name": "BG", "children": [ { "name": "Fill", "components": [ { "type": "Image" } ] } ] } ] },
                { "name": "AnimalProgressCanvas", "rect": {}, "components": [ { "type": "Canvas" } ], "children": [
                    { "name": "AnimalText", "components": [ { "type": "Text" } ] },
                    { "name": "BG", "children": [ { "name": "Fill", "components": [ { "type": "Image" } ] } ] } ] },
                { "name": "AnimalWarning", "active": false } ] }
            """)).GetComponent<HuntingGroundNoticeBoard>()!;

    /// <summary>
    /// The warning follows equality of the two counts, not the bar: 0 of 0 warns with an empty bar,
    /// while 5 of 0 shows a full bar without warning.
    /// </summary>
    [Theory]
    [InlineData(12, 12, "12", 1f, true)]
    [InlineData(11, 12, "11", 11f / 12f, false)]
    [InlineData(0, 0, "0", 0f, true)]
    [InlineData(5, 0, "5", 1f, false)]
    public void The_animal_counter_turns_to_warning_exactly_at_the_maximum(int cur, int max, string shown, float fill, bool full)
    {
        var board = Board(3);
        board.SetAnimal(cur, max);

        Assert.Equal(shown, board.AnimalText!.Content);
        // Compared to five decimals because 11/12 has no exact float value.
        Assert.Equal(fill, board.AnimalProgressFillImage!.FillAmount, 5);
        Assert.Equal(full ? Warning : Normal, board.AnimalProgressFillImage.Color);
        Assert.Equal(full, board.AnimalWarning!.ActiveSelf);
    }

    [Fact]
    public void The_customer_counter_fills_its_own_bar_and_touches_nothing_else()
    {
        var board = Board(1);
        // The animal side is filled to its maximum first, so a customer call that reset its text,
        // colour or sign would show up below.
        board.SetAnimal(2, 2);
        board.SetCustomer(3, 4);

        Assert.Equal("3", board.CustomerText!.Content);
        Assert.Equal(0.75f, board.HunterProgressFillImage!.FillAmount);
        Assert.Equal("2", board.AnimalText!.Content);
        Assert.Equal(Warning, board.AnimalProgressFillImage!.Color);
        Assert.True(board.AnimalWarning!.ActiveSelf);
    }

    [Fact]
    public void Boards_are_found_by_serial_the_first_of_a_serial_stays_and_leaves_when_destroyed()
    {
        ExpectLog("HuntingGroundNoticeBoard > duplicate serial 2");
        var first = Board(2);
        // Opened after the first board exists, so the error found below comes from creating the
        // second.
        using var log = new LogCapture();
        var second = Board(2);

        Assert.Same(first, HuntingGroundNoticeBoard.GetHuntingGroundNoticeBoard(2));
        Assert.Contains(log.Entries, e => e.Type == LogType.Error);
        Assert.Null(HuntingGroundNoticeBoard.GetHuntingGroundNoticeBoard(5));

        // The unregistered duplicate going does not take the live board's entry with it.
        EngineObject.DestroyImmediate(second.SceneObject);
        Assert.Same(first, HuntingGroundNoticeBoard.GetHuntingGroundNoticeBoard(2));
        // The duplicate is already gone, so removing the holder leaves serial 2 with no board at
        // all.
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.Null(HuntingGroundNoticeBoard.GetHuntingGroundNoticeBoard(2));
    }

    [Fact]
    public void A_missing_child_is_looked_up_again_once_it_appears()
    {
        // A board with no children at all: both setters have to run through without a text, bar or
        // sign to write to.
        var board = EngineObject.Instantiate(ObjectTemplate.Parse("""
            { "name": "Bare", "components": [ { "type": "HuntingGroundNoticeBoard", "fields": { "serial": 4 } } ] }
            """)).GetComponent<HuntingGroundNoticeBoard>()!;
        board.SetAnimal(1, 1);
        board.SetCustomer(1, 2);
        Assert.Null(board.AnimalWarning);

        // Added after a lookup has already failed, so this passes only if a miss is not remembered
        // as final.
        new SceneObject("AnimalWarning").Transform.SetParent(board.Transform);
        board.SetAnimal(1, 1);
        Assert.True(board.AnimalWarning!.ActiveSelf);
    }

    [Fact]
    public void The_parking_lot_text_is_written_only_while_a_live_board_exists()
    {
        var color = new Color(0.2f, 0.4f, 0.6f, 1f);
        // No board exists yet. The call must not throw, and its text is not kept for later: the
        // board created next starts empty.
        ParkingLotNoticeBoard.SetText("before", color);

        const string template = """{ "name": "Parking", "components": [ { "type": "TextMesh" }, { "type": "ParkingLotNoticeBoard" } ] }""";
        var board = EngineObject.Instantiate(ObjectTemplate.Parse(template)).GetComponent<ParkingLotNoticeBoard>()!;
        Assert.Equal(string.Empty, board.Text);
        // The newer board takes over as the target of SetText; the older one stays alive but no
        // longer receives the text.
        var latest = EngineObject.Instantiate(ObjectTemplate.Parse(template)).GetComponent<ParkingLotNoticeBoard>()!;

        ParkingLotNoticeBoard.SetText("3 cars", color);
        Assert.Equal("3 cars", latest.Text);
        Assert.Equal(color, latest.TextMesh!.Color);
        Assert.Equal(string.Empty, board.Text);

        // The instance property still writes through to the board's own TextMesh, although the
        // static call no longer reaches it.
        board.Text = "own";
        Assert.Equal("own", board.TextMesh!.Text);

        var scene = latest.SceneObject.Scene;
        // Unloading the scene takes the target board with it. The capture opens afterwards, so it
        // holds only what SetText itself logs, which must be nothing.
        World.UnloadScene(scene);
        using var log = new LogCapture();
        ParkingLotNoticeBoard.SetText("after", color);
        Assert.Empty(log.Entries);
    }
}
