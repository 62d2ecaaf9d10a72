/*
 * Checks how a profile reply becomes the model's profile. The reply is first read into a helper
 * that keeps linked users as text, and the conversion then parses that text into arrays while
 * sharing the balance and the integer array with the helper. Most tests go through Fetch, which
 * scripts one reply, runs the whole call and returns the tree for inspection; the last one
 * converts a helper directly. The captured log lines are part of the expected result, since a list
 * that is missing or empty can show up there.
 */
using Campus.App.Data.SProfile;
using Campus.Ui.Testing;

namespace Campus.App.Tests.Api;

public sealed class StudentProfileTests
{
    /// <summary>
    /// The conversion itself writes this line, with or without a fetch, so it belongs in each exact
    /// log comparison below.
    /// </summary>
    private const string BalanceLine = "Try to parse: Campus.App.Data.SProfile.SBalanceData";

    /// <summary>
    /// The tree comes back open so that its model and log can be read; the caller has to dispose of
    /// it.
    /// </summary>
    private static async Task<(ApiTree Tree, int Completions)> Fetch(string body)
    {
        var t = new ApiTree();
        t.Reply("GET", "/users/self/profile", ScriptedReply.Json(body));
        var (_, completions) = await ApiCalls.All["GetStudent"].Run(t);
        return (t, completions);
    }

    [Fact]
    public async Task The_worked_example_gives_id_balance_one_linked_user_and_no_cards()
    {
        const string body = "{\"id\":7,\"balance\":{\"value\":12.5,\"max_value\":100},\"linked_users\":[{\"linked_users_id\":3,\"linked_users_short_name\":\"X\"}]}";
        var (t, completions) = await Fetch(body);
        using var _ = t;

        Assert.Equal(1, completions);
        var profile = t.Model.studentResData;
        Assert.Equal(7, profile.id);
        Assert.Equal(12.5f, profile.balance.value);
        Assert.Equal(100, profile.balance.max_value);
        var linked = Assert.Single(profile.linked_users!);
        Assert.Equal((3, "X"), (linked.linked_users_id, linked.linked_users_short_name));
        Assert.Null(profile.payment_card);
        // The helper still holds the list as JSON text, and the profile above holds the same user
        // as a parsed record.
        Assert.Equal("[{\"linked_users_id\":3,\"linked_users_short_name\":\"X\"}]", t.Model.studentResDataHelper.linked_users);
        // The balance is the same object in both, so a change made through one is seen through the
        // other.
        Assert.Same(t.Model.studentResDataHelper.balance, profile.balance);
        Assert.Equal(["Get Student Response: " + body, BalanceLine], t.Log.Lines);
    }

    /// <summary>
    /// An empty list, a missing key and an explicit null all end as a null array, so readers of
    /// linked_users need a single null check.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":1,\"linked_users\":[]}")]
    [InlineData("{\"id\":1}")]
    [InlineData("{\"id\":1,\"linked_users\":null}")]
    public async Task No_linked_users_gives_no_array_and_one_reader_line_and_still_completes(string body)
    {
        var (t, completions) = await Fetch(body);
        using var _ = t;

        Assert.Equal(1, completions);
        Assert.Null(t.Model.studentResData.linked_users);
        // The third line comes from reading the absent list; only its presence is checked, not its
        // wording.
        Assert.Equal(3, t.Log.Lines.Count);
        Assert.Equal(["Get Student Response: " + body, BalanceLine], t.Log.Lines.Take(2));
    }

    [Theory]
    [InlineData("[]", 0)]
    [InlineData("[{\"bin\":\"4111\",\"last4\":\"1111\",\"name\":\"Visa\"},{\"bin\":\"5500\",\"last4\":\"0004\",\"name\":\"MC\"}]", 2)]
    public async Task Cards_are_read_in_order_and_an_empty_list_gives_no_array_without_a_log_line(string cards, int count)
    {
        // One linked user is included so that the extra log line for an empty list does not appear
        // and the log shows the effect of the cards alone.
        var body = "{\"id\":1,\"payment_card\":" + cards + ",\"linked_users\":[{\"linked_users_id\":2}]}";
        var (t, _) = await Fetch(body);
        using var _t = t;

        var profile = t.Model.studentResData;
        if (count == 0)
        {
            Assert.Null(profile.payment_card);
        }
        else
        {
            Assert.Equal(["1111", "0004"], profile.payment_card!.Select(c => c.last4));
            Assert.Equal("Visa", profile.payment_card![0].name);
        }

        // Two lines even for the empty card list, whereas an empty linked_users list adds a third.
        Assert.Equal(["Get Student Response: " + body, BalanceLine], t.Log.Lines);
    }

    [Fact]
    public async Task A_profile_without_balance_still_has_one_at_zero()
    {
        var (t, _) = await Fetch("{\"id\":1}");
        using var _t = t;

        // With no balance key the object still exists with zeros, so code can read its values
        // without a null check.
        Assert.Equal((0f, 0), (t.Model.studentResData.balance.value, t.Model.studentResData.balance.max_value));
    }

    [Fact]
    public async Task Every_field_is_carried_over_in_order_by_the_conversion()
    {
        const string body = "{\"id\":7,\"lang_id\":2,\"lang_unique_name\":\"en\",\"company_name\":\"C\",\"control_point_name\":\"CP\",\"first_name\":\"F\",\"surname\":\"S\",\"patronymic\":\"P\",\"full_name\":\"FN\",\"birthday\":\"1990-01-01\",\"active\":1,\"allow_control_point\":[4,5],\"src_jpg\":\"https://x/p.jpg\",\"email\":\"e@x\",\"about_me\":\"A\",\"qr_code\":\"Q\",\"phone\":\"380\",\"linkedin\":\"li\",\"facebook\":\"fb\",\"twitter\":\"tw\",\"instagram\":\"ig\",\"payment_card\":[{\"bin\":\"1\",\"last4\":\"2\",\"name\":\"3\"}],\"country_region_city\":\"CRC\",\"country_city\":\"CC\",\"balance\":{\"value\":1.5,\"max_value\":10},\"linked_users\":[{\"linked_users_id\":3,\"linked_users_short_name\":\"X\",\"linked_users_full_name\":\"XX\",\"link_type_name\":\"son\",\"src_jpg\":\"s\"}]}";
        var (t, _) = await Fetch(body);
        using var _t = t;

        // Written back, the converted profile has the received keys in the received order.
        var written = Campus.Ui.Platform.Json.JsonRecords.Write(t.Model.studentResData);
        // Text equality covers names, order and values at once: a field the conversion forgets
        // would come back empty or not at all.
        Assert.Equal(body, written);
        Assert.Same(t.Model.studentResDataHelper.allow_control_point, t.Model.studentResData.allow_control_point);
    }

    /// <summary>
    /// The first row is a text that is no JSON, the second a card whose bin is a number instead of
    /// a string. Either way the cards become null and the linked user still arrives.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":1,\"payment_card\":\"not json\",\"linked_users\":[{\"linked_users_id\":2}]}")]
    [InlineData("{\"id\":1,\"payment_card\":[{\"bin\":5}],\"linked_users\":[{\"linked_users_id\":2}]}")]
    public async Task An_unreadable_card_text_gives_no_cards_but_the_rest_of_the_profile(string body)
    {
        var (t, completions) = await Fetch(body);
        using var _ = t;

        Assert.Equal(1, completions);
        Assert.Null(t.Model.studentResData.payment_card);
        Assert.Equal(2, Assert.Single(t.Model.studentResData.linked_users!).linked_users_id);
    }

    [Fact]
    public void The_conversion_alone_shares_the_balance_and_the_integer_array()
    {
        // The linked users are given as text, the form in which the helper holds them after the
        // rewriting.
        var helper = new StudentResDataHelper { id = 4, allow_control_point = [1], linked_users = "[{\"linked_users_id\":9}]" };
        // The capture has to be open before the conversion, because the constructor is what writes
        // the line.
        using var log = new CapturedLog();

        var profile = new StudentResData(helper);

        Assert.Same(helper.balance, profile.balance);
        Assert.Same(helper.allow_control_point, profile.allow_control_point);
        Assert.Equal(9, Assert.Single(profile.linked_users!).linked_users_id);
        Assert.Equal([BalanceLine], log.Lines);
    }
}
