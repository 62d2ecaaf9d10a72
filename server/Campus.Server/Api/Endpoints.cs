/*
 * Defines the routes under /api/v2 and the handlers behind them: reference lists, accounts and
 * tokens, profile, schedule, check-in and pictures. Map ties each route to its handler and states
 * which need a token or a rate limit. A typical handler reads the language, user id or body, asks
 * Store for data and returns a JSON record, or an ErrorData record through Error. Body throws on
 * malformed input, and WriteErrorAsync writes the same error shape where no endpoint result can be
 * returned. SchoolClock supplies the local date and time that the schedule and check-in rules
 * depend on.
 */
using System.Globalization;
using System.Net.Mail;
using System.Text.Json;
using System.Text.RegularExpressions;
using Campus.Server.Data;
using Campus.Server.Media;
using Microsoft.Net.Http.Headers;

namespace Campus.Server.Api;

public static partial class Endpoints
{
    /// <summary>
    /// Keeps date and number texts independent of the server's locale, as the client and the store
    /// expect fixed forms.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// A null field is left out of the JSON altogether, because the serializer context ignores
    /// nulls when writing.
    /// </summary>
    public static IResult Error(int status, string error, string message, string? field = null) =>
        TypedResults.Json(new ErrorData(error, message, field), ApiJson.Context.ErrorData, statusCode: status);

    /// <summary>
    /// The configured address wins. Without one, the address is rebuilt from the request, so it is
    /// only as right as the scheme and host that the server sees.
    /// </summary>
    static string BaseUrl(HttpContext ctx, CampusSettings s) =>
        s.PublicBaseUrl.Length > 0 ? s.PublicBaseUrl : $"{ctx.Request.Scheme}://{ctx.Request.Host}{ctx.Request.PathBase}";

    /// <summary>
    /// A missing header becomes an empty string, so Texts.Resolve has to settle on a language in
    /// that case too.
    /// </summary>
    static string Lang(HttpContext ctx) => Texts.Resolve(ctx.Request.Headers.AcceptLanguage.ToString());

    /// <summary>
    /// Call it once on the built application. The groups and policies named here need authorization
    /// and rate limiting to be set up in the host.
    /// </summary>
    public static void Map(WebApplication app)
    {
        var api = app.MapGroup("/api/v2");

        api.MapGet("/ping", () => TypedResults.Json(new PingData(true), ApiJson.Context.PingData));

        api.MapGet("/dc/lang", async (HttpContext ctx, Store store, CampusSettings s) =>
            TypedResults.Json(await store.LanguagesAsync(BaseUrl(ctx, s)), ApiJson.Context.LanguageDataArray));

        api.MapGet("/dc/gender", async (HttpContext ctx, Store store) =>
            TypedResults.Json(await store.GendersAsync(Lang(ctx)), ApiJson.Context.GenderResDataArray));

        // Sign-in and refresh name the same policy, so a change to it affects both; sign-up has
        // its own.
        api.MapPost("/jwts", SignInAsync).RequireRateLimiting(RateLimits.SignIn);
        api.MapPost("/jwts/refresh", RefreshAsync).RequireRateLimiting(RateLimits.SignIn);
        api.MapPost("/users", SignUpAsync).RequireRateLimiting(RateLimits.SignUp);

        // A token can outlive its account. A missing user id and a profile the store doesn't
        // return both give 401 instead of an empty profile.
        api.MapGet("/users/self/profile", async (HttpContext ctx, Store store, CampusSettings s) =>
        {
            var uid = TokenService.UserId(ctx.User);
            var p = uid is { } id ? await store.ProfileAsync(id, Lang(ctx), BaseUrl(ctx, s)) : null;
            return p == null ? Unauthorized("account_unavailable", "The account of this token does not exist or is inactive.")
                : TypedResults.Json(p, ApiJson.Context.StudentResData);
        }).RequireAuthorization();

        // Passes today as both first and last day, since the range of LessonsAsync includes its
        // ends. A token without a user id is looked up as user 0.
        api.MapGet("/users/self/schedule/today", async (HttpContext ctx, Store store, CampusSettings s, SchoolClock clock) =>
        {
            var today = clock.Today;
            var lessons = await store.LessonsAsync(TokenService.UserId(ctx.User) ?? 0, Lang(ctx), today, today, BaseUrl(ctx, s));
            return TypedResults.Json(lessons, ApiJson.Context.SScheduleTodResDataArray);
        }).RequireAuthorization();

        // The three week routes differ only in the offset, counted in weeks from the current one.
        api.MapGet("/users/self/schedule/week/prev", (HttpContext ctx, Store store, CampusSettings s, SchoolClock clock) => WeekAsync(ctx, store, s, clock, -1)).RequireAuthorization();
        api.MapGet("/users/self/schedule/week/current", (HttpContext ctx, Store store, CampusSettings s, SchoolClock clock) => WeekAsync(ctx, store, s, clock, 0)).RequireAuthorization();
        api.MapGet("/users/self/schedule/week/next", (HttpContext ctx, Store store, CampusSettings s, SchoolClock clock) => WeekAsync(ctx, store, s, clock, 1)).RequireAuthorization();

        api.MapGet("/users/self/checkin", CheckInGetAsync).RequireAuthorization();
        api.MapPost("/users/self/checkin", CheckInPostAsync).RequireAuthorization();

        api.MapGet("/media/{name}", (string name, HttpContext ctx, Pictures pictures) =>
        {
            if (pictures.Get(name) is not { } pic) return Error(404, "not_found", "No such picture.");
            // Both headers are set before the comparison, so the 304 carries them as well as the
            // full reply. The max-age of 86400 seconds is one day; after it, a client can send the
            // ETag back and skip the download.
            ctx.Response.Headers.CacheControl = "public, max-age=86400";
            ctx.Response.Headers.ETag = pic.ETag;
            if (ctx.Request.Headers.IfNoneMatch.ToString() == pic.ETag) return Results.StatusCode(304);
            return Results.Bytes(pic.Png, "image/png");
        });
    }

    public static IResult Unauthorized(string error, string message) => Error(401, error, message);

    /// <summary>
    /// DateOnly has no time, so midnight is appended as fixed text to give the date-and-time form
    /// of the records.
    /// </summary>
    static string Iso(DateOnly d) => d.ToString("yyyy-MM-dd", Inv) + "T00:00:00";

    /// <summary>
    /// Loads Monday to Sunday of the chosen week and adds the bounds of its neighbours. Those are
    /// relative to the week shown, not to today: with offset 1, prev describes the current week.
    /// </summary>
    static async Task<IResult> WeekAsync(HttpContext ctx, Store store, CampusSettings s, SchoolClock clock, int offset)
    {
        var monday = Seeder.Monday(clock.Today).AddDays(7 * offset);
        var events = await store.LessonsAsync(TokenService.UserId(ctx.User) ?? 0, Lang(ctx), monday, monday.AddDays(6), BaseUrl(ctx, s));
        var week = new SScheduleWeekData(Iso(monday), Iso(monday.AddDays(6)));
        // Days 7 to 13 after Monday are the following week, and days -7 to -1 the one before.
        var next = new SScheduleWeekData(Iso(monday.AddDays(7)), Iso(monday.AddDays(13)));
        var prev = new SScheduleWeekData(Iso(monday.AddDays(-7)), Iso(monday.AddDays(-1)));
        return TypedResults.Json(new SScheduleResData(events.Length, week, next, prev, events), ApiJson.Context.SScheduleResData);
    }

    /// <summary>
    /// Finds the account by the digits of the login, so spaces or dashes in the number don't
    /// matter, then checks the password and issues tokens.
    /// </summary>
    static async Task<IResult> SignInAsync(HttpContext ctx, Store store, TokenService tokens, CampusSettings s, TimeProvider time)
    {
        // Without allowEmpty an empty body throws, so the result is not null here.
        var o = (await Body.ReadObjectAsync(ctx.Request))!.Value;
        var login = Phone.Digits(Body.Text(o, "login", 64));
        var password = Body.Text(o, "password", 256);
        var user = login.Length > 0 ? await store.FindLoginAsync(login) : null;
        // The same hash work for unknown phones as for known ones, so time tells nothing either.
        var ok = PasswordHashing.Verify(user?.PasswordHash ?? "!", password, s.Pbkdf2Iterations, out var rehash);
        // The three reasons for refusal share one answer, which keeps the existence of an account
        // hidden.
        if (user == null || !ok || !user.Active)
            return Unauthorized("invalid_credentials", "Unknown phone number or wrong password.");
        // Needs the plain password, so an outdated hash is replaced during a successful sign-in
        // and at no other point here.
        if (rehash) await store.UpdatePasswordHashAsync(user.Id, PasswordHashing.Hash(password, s.Pbkdf2Iterations));
        return await IssueAsync(user.Id, store, tokens, s, time);
    }

    /// <summary>
    /// Shared last step of sign-in and refresh. The client gets the refresh token itself while the
    /// store gets its hash, so the token can't be read back from the database.
    /// </summary>
    static async Task<IResult> IssueAsync(long userId, Store store, TokenService tokens, CampusSettings s, TimeProvider time)
    {
        var (access, jti) = tokens.CreateAccessToken(userId);
        var (refresh, hash) = TokenService.NewRefreshToken();
        // Read once, so that the expiry lies exactly one lifetime after the recorded creation.
        var now = time.GetUtcNow();
        await store.StoreRefreshTokenAsync(userId, hash, jti, now, now + s.RefreshTokenLifetime);
        return TypedResults.Json(new SignInResData(jti, access, refresh, (int)userId), ApiJson.Context.SignInResData);
    }

    /// <summary>
    /// The store looks for the hash of the sent token and returns its user, or null when the token
    /// is unknown, used or expired. Success issues a whole new pair, so the client must replace
    /// both tokens.
    /// </summary>
    static async Task<IResult> RefreshAsync(HttpContext ctx, Store store, TokenService tokens, CampusSettings s, TimeProvider time)
    {
        var o = (await Body.ReadObjectAsync(ctx.Request))!.Value;
        var token = Body.Text(o, "refresh_token", 128);
        var uid = token.Length > 0 ? await store.UseRefreshTokenAsync(TokenService.HashRefresh(token), time.GetUtcNow()) : null;
        return uid is { } id ? await IssueAsync(id, store, tokens, s, time) : Unauthorized("invalid_refresh_token", "The refresh token is unknown, used or expired.");
    }

    /// <summary>
    /// Three captured groups: year, month, day. The last two may have a single digit, which the
    /// caller pads.
    /// </summary>
    [GeneratedRegex(@"^(\d{4})-(\d{1,2})-(\d{1,2})$")]
    private static partial Regex BirthdayForm();

    /// <summary>Characters refused in names and e-mail: control characters, and those that would break the
    /// client's JSON adaptation of nested arrays (it finds arrays by "[{" and "}]").</summary>
    static bool HasForbidden(string s) => s.Any(ch => char.IsControl(ch) || ch is '"' or '\\' or '[' or ']' or '{' or '}');

    /// <summary>
    /// Stops at the first bad field and names it in the reply, so the order of the checks decides
    /// which error a form with several mistakes gets. Names are trimmed before the tests, so one
    /// made of spaces counts as empty; the password is taken as typed.
    /// </summary>
    static async Task<IResult> SignUpAsync(HttpContext ctx, Store store, TokenService tokens, CampusSettings s, TimeProvider time, SchoolClock clock)
    {
        var o = (await Body.ReadObjectAsync(ctx.Request))!.Value;
        var gender = Body.Text(o, "gender", 32);
        var usersType = Body.Text(o, "users_type", 32);
        var first = Body.Text(o, "first_name", 64).Trim();
        var surname = Body.Text(o, "surname", 64).Trim();
        var patronymic = Body.Text(o, "patronymic", 64).Trim();
        var phoneText = Body.Text(o, "phone", 32);
        var email = Body.Text(o, "email", 254);
        var birthday = Body.Text(o, "birthday", 10);
        var password = Body.Text(o, "password", 128);
        var confirm = Body.Text(o, "confirm_password", 128);

        static IResult Bad(string field, string message) => Error(400, "validation_failed", message, field);

        if (!IsEmail(email)) return Bad("email", "The e-mail address is not valid.");
        var phoneTrim = phoneText.Trim();
        var digits = Phone.Digits(phoneTrim);
        // The text may hold only digits and common separators, with a plus at the start or not at
        // all. The length rule applies to the digits alone, so separators don't count towards 10
        // to 15.
        if (phoneTrim.Any(ch => !(char.IsAsciiDigit(ch) || ch is ' ' or '-' or '(' or ')' or '+')) || phoneTrim.LastIndexOf('+') > 0 || digits.Length is < 10 or > 15)
            return Bad("phone", "The phone number must have 10 to 15 digits.");
        if (password.Length < 8) return Bad("password", "The password must have at least 8 characters.");
        if (password != confirm) return Bad("confirm_password", "The passwords do not match.");
        if (first.Length == 0 || HasForbidden(first)) return Bad("first_name", "The first name is empty or has characters that are not allowed.");
        if (surname.Length == 0 || HasForbidden(surname)) return Bad("surname", "The surname is empty or has characters that are not allowed.");
        if (HasForbidden(patronymic)) return Bad("patronymic", "The patronymic has characters that are not allowed.");
        // The sent gender text is turned into the store's id, which is what the new account keeps.
        // An empty text skips the query and fails like an unknown one.
        var genderId = gender.Length > 0 ? await store.GenderIdAsync(gender) : null;
        if (genderId == null) return Bad("gender", "Unknown gender.");
        if (usersType is not ("client" or "")) return Bad("users_type", "Only client accounts can sign up.");
        var m = BirthdayForm().Match(birthday);
        var today = clock.Today;
        // Parsing settles what the pattern can't: month 13 or 30 February match the pattern but
        // are refused here. The range keeps birthdays from 120 to 2 years before the school's
        // today, both ends included.
        if (!m.Success || !DateOnly.TryParseExact($"{m.Groups[1].Value}-{m.Groups[2].Value.PadLeft(2, '0')}-{m.Groups[3].Value.PadLeft(2, '0')}", "yyyy-MM-dd", Inv, DateTimeStyles.None, out var bday)
            || bday > today.AddYears(-2) || bday < today.AddYears(-120))
            return Bad("birthday", "The birthday must be a real date (year-month-day) between 120 and 2 years ago.");

        // Spares the hash work when the number is already in use. It is no guarantee, so the null
        // result of the insert is handled too.
        if (await store.FindLoginAsync(digits) != null) return Error(409, "phone_taken", "An account with this phone number exists.", "phone");
        var hash = PasswordHashing.Hash(password, s.Pbkdf2Iterations);
        var created = await store.CreateUserAsync(new NewUser(digits, hash, first, surname, patronymic, email, bday.ToString("yyyy-MM-dd", Inv), genderId.Value, Lang(ctx)),
            time.GetUtcNow(), BaseUrl(ctx, s));
        return created == null ? Error(409, "phone_taken", "An account with this phone number exists.", "phone")
            : TypedResults.Json(created, ApiJson.Context.SignUpResData);
    }

    static bool IsEmail(string email)
    {
        if (email.Length is 0 or > 254 || HasForbidden(email)) return false;
        // TryCreate accepts more than a bare address, for example a name followed by the address
        // in angle brackets. Then Address differs from the input and the text is refused.
        if (!MailAddress.TryCreate(email, out var a) || a.Address != email) return false;
        var at = email.LastIndexOf('@');
        var domain = email[(at + 1)..];
        return at > 0 && domain.Contains('.') && !domain.StartsWith('.') && !domain.EndsWith('.') && !domain.Contains("..", StringComparison.Ordinal);
    }

    /// <summary>
    /// Repeated values are refused instead of picking one. The digit test comes before parsing and
    /// the length is capped at 10, so the result fits an int and the later casts lose nothing.
    /// </summary>
    static long? QueryId(HttpContext ctx)
    {
        var v = ctx.Request.Query["schedule_id"];
        if (v.Count != 1) return null;
        var t = v[0] ?? "";
        return t.Length is > 0 and <= 10 && t.All(char.IsAsciiDigit) && long.TryParse(t, NumberStyles.None, Inv, out var id) && id is >= 1 and <= int.MaxValue ? id : null;
    }

    enum Window { Open, TooEarly, FutureDay, Over }

    /// <summary>
    /// Places now before, inside or after the check-in window. The lesson's date and times must be
    /// in exactly the formats given, or ParseExact throws. The comparison holds because they and
    /// SchoolClock.Now are both local school time.
    /// </summary>
    static (Window W, DateTime Opens) WindowOf(ScheduleEntry e, SchoolClock clock, CampusSettings s)
    {
        var date = DateOnly.ParseExact(e.DateEvent, "yyyy-MM-dd", Inv);
        var beg = date.ToDateTime(TimeOnly.ParseExact(e.TimeBeg, "HH:mm:ss", Inv));
        var end = date.ToDateTime(TimeOnly.ParseExact(e.TimeEnd, "HH:mm:ss", Inv));
        var opens = beg.AddMinutes(-s.CheckInOpensMinutesBefore);
        var closes = end.AddMinutes(s.CheckInClosesMinutesAfterEnd);
        // Read once, so that both comparisons and the day test judge the same moment.
        var now = clock.Now;
        // For a 09:30 lesson opening 15 minutes early, 09:10 that morning is TooEarly and the
        // evening before is FutureDay.
        if (now < opens) return (date > DateOnly.FromDateTime(now) ? Window.FutureDay : Window.TooEarly, opens);
        if (now > closes) return (Window.Over, opens);
        return (Window.Open, opens);
    }

    /// <summary>
    /// Only describes what is possible and changes nothing; the dialog's yes leads to the POST.
    /// </summary>
    static async Task<IResult> CheckInGetAsync(HttpContext ctx, Store store, CampusSettings s, SchoolClock clock)
    {
        if (QueryId(ctx) is not { } sid) return Error(400, "bad_schedule_id", "schedule_id must be one integer from 1 to 2147483647.", "schedule_id");
        var lang = Lang(ctx);
        var uid = TokenService.UserId(ctx.User) ?? 0;
        if (await store.ScheduleEntryAsync(uid, sid, lang) is not { } e) return Error(404, "unknown_schedule_id", "No lesson has this schedule_id.", "schedule_id");
        var (w, opens) = WindowOf(e, clock, s);
        var at = opens.ToString("HH:mm", Inv);
        // The first match decides, enrolment before time. In an open window the question depends
        // on the present state, asking either to check in or to cancel. The slice cuts the
        // seconds, so 09:30:00 is shown as 09:30.
        var (dialog, message) = !e.Enrolled ? ("OK", Texts.Format(lang, "checkin.not_enrolled", e.LessonName))
            : w switch
            {
                Window.Open => ("yes-no", Texts.Format(lang, e.CheckedIn ? "checkin.cancel_question" : "checkin.question", e.LessonName, e.TimeBeg[..5])),
                Window.TooEarly => ("OK", Texts.Format(lang, "checkin.too_early", e.LessonName, at)),
                Window.FutureDay => ("OK", Texts.Format(lang, "checkin.future_day", e.LessonName, at, DateOnly.ParseExact(e.DateEvent, "yyyy-MM-dd", Inv).ToString("dd.MM.yyyy", Inv))),
                _ => ("OK", Texts.Format(lang, "checkin.over", e.LessonName)),
            };
        return TypedResults.Json(new SScheduleCheckInGetData("checkin", dialog, message, e.LessonName), ApiJson.Context.SScheduleCheckInGetData);
    }

    /// <summary>
    /// Decides again from fresh data whether the toggle is allowed, because the earlier dialog
    /// proves nothing about the present moment. The refusals go from a bad id through an unknown
    /// lesson and a missing enrolment to a closed window.
    /// </summary>
    static async Task<IResult> CheckInPostAsync(HttpContext ctx, Store store, CampusSettings s, SchoolClock clock, TimeProvider time)
    {
        if (QueryId(ctx) is not { } sid) return Error(400, "bad_schedule_id", "schedule_id must be one integer from 1 to 2147483647.", "schedule_id");
        if (await Body.ReadObjectAsync(ctx.Request, allowEmpty: true) is { } o)
        {
            // An id in the body is optional too; if present it only confirms the query's.
            if (Body.Id(o, "schedule_id") is { } bodyId && bodyId != sid)
                return Error(400, "schedule_id_mismatch", "The body's schedule_id differs from the query's.", "schedule_id");
            // The results are dropped on purpose: the calls reject a wrong type or more than 32
            // characters, but the lesson's real date and time come from the store.
            Body.Text(o, "date_event", 32);
            Body.Text(o, "time_beg", 32);
        }
        var lang = Lang(ctx);
        var uid = TokenService.UserId(ctx.User) ?? 0;
        if (await store.ScheduleEntryAsync(uid, sid, lang) is not { } e) return Error(404, "unknown_schedule_id", "No lesson has this schedule_id.", "schedule_id");
        if (!e.Enrolled) return Error(403, "not_enrolled", Texts.Format(lang, "checkin.not_enrolled", e.LessonName));
        var (w, opens) = WindowOf(e, clock, s);
        // A lesson later today and one on a later day share the too-early text here, unlike in the
        // dialog.
        if (w != Window.Open)
            return Error(409, "checkin_closed", w == Window.Over ? Texts.Format(lang, "checkin.over", e.LessonName) : Texts.Format(lang, "checkin.too_early", e.LessonName, opens.ToString("HH:mm", Inv)));
        // Returns the state after the flip, so a repeated request reverses the first one.
        var on = await store.ToggleCheckInAsync(uid, sid, time.GetUtcNow());
        return TypedResults.Json(new CheckInPostResData((int)sid, on, Texts.Format(lang, on ? "checkin.done" : "checkin.undone", e.LessonName)), ApiJson.Context.CheckInPostResData);
    }

    /// <summary>
    /// Status and headers come first, since they can't be changed once the body has started.
    /// Writing stops if the client disconnects.
    /// </summary>
    public static async Task WriteErrorAsync(HttpContext ctx, int status, string error, string message, string? field = null)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        ctx.Response.Headers.CacheControl = "no-store";
        await JsonSerializer.SerializeAsync(ctx.Response.Body, new ErrorData(error, message, field), ApiJson.Context.ErrorData, ctx.RequestAborted);
    }

    public static string HeaderAuthorization => HeaderNames.Authorization;
}

/// <summary>Today and now in the schools' time zone (Campus:TimeZone, default the machine's).</summary>
public sealed class SchoolClock(TimeProvider time, CampusSettings s)
{
    /// <summary>
    /// Looked up once when the clock is created; an id the system doesn't know throws there and not
    /// in the middle of a request.
    /// </summary>
    readonly TimeZoneInfo _zone = s.TimeZone.Length > 0 ? TimeZoneInfo.FindSystemTimeZoneById(s.TimeZone) : time.LocalTimeZone;
    /// <summary>
    /// Converts from UTC, so the machine's own zone matters only when none is configured. At 22:30
    /// UTC in a zone two hours ahead this gives 00:30 of the next day.
    /// </summary>
    public DateTime Now => TimeZoneInfo.ConvertTime(time.GetUtcNow(), _zone).DateTime;
    /// <summary>
    /// Follows the school's midnight, not that of UTC, so in the example above it is already the
    /// next date. Each use reads the time anew.
    /// </summary>
    public DateOnly Today => DateOnly.FromDateTime(Now);
}
