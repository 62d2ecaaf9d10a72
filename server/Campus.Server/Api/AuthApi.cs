/*
 * Maps the sign-in, refresh, sign-up and sign-out endpoints and turns each outcome into a reply.
 * Sign-in, refresh and sign-up share one order: address limit first, then the body, then the
 * checks, then the writes. Both paths that hand out tokens make them with NewRefresh and answer
 * with Reply, and the store call sits between the two, so no token leaves before the store has
 * accepted it. Nothing mutable is kept here; accounts and refresh tokens live behind AccountStore.
 */
using System.Globalization;
using System.Net.Mail;
using System.Text.RegularExpressions;
using Campus.Server.Data;
using Campus.Server.Pipeline;

namespace Campus.Server.Api;

/// <summary>Sign-in, token refresh and sign-up: the only writes a visitor without a token can make, each
/// behind its rate limit.</summary>
public static partial class AuthApi
{
    /// <summary>
    /// Birthdays are parsed and formatted with this, so the server's own culture and calendar
    /// cannot change the result.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static RouteGroupBuilder MapAuth(this RouteGroupBuilder api)
    {
        api.MapPost("/jwts", SignInAsync);
        api.MapPost("/jwts/refresh", RefreshAsync);
        api.MapPost("/users", SignUpAsync);
        api.MapPost("/auth/sign-out", SignOutAsync);
        return api;
    }

    private static async Task<IResult> SignInAsync(HttpContext ctx, AccountStore store, TokenService tokens, CampusSettings s, TimeProvider time, RateLimits limits)
    {
        // Every attempt counts, a malformed one too.
        if (await limits.ByAddressAsync(ctx, RateLimits.SignIn) is { } refused)
        {
            return refused;
        }

        var o = (await Body.ReadObjectAsync(ctx.Request))!.Value;
        var login = Phone.Digits(Body.Text(o, "login", 64));
        var password = Body.Text(o, "password", 256);
        // Keyed on the login's digits, so it has to wait for the body, but it runs before the
        // lookup and the hash: a refused attempt costs neither.
        if (await limits.ByLoginAsync(ctx, login) is { } busy)
        {
            return busy;
        }

        // An empty login skips the query and leaves user null, which then takes the same path as
        // an unknown phone.
        var user = login.Length > 0 ? await store.FindLoginAsync(login) : null;
        // The same hash work for unknown phones as for known ones, so time tells nothing either.
        var ok = PasswordHashing.Verify(user?.PasswordHash ?? "!", password, s.Pbkdf2Iterations, out var rehash);
        // Tested only after Verify has run, and with one reply for all three cases, so an inactive
        // account looks the same as a wrong password.
        if (user == null || !ok || !user.Active)
        {
            return ApiErrors.Unauthorized("invalid_credentials", "Unknown phone number or wrong password.");
        }

        // The plain password is at hand only during this request and has just been proved right,
        // so this is the moment to replace the stored hash with one made at the current iteration
        // count.
        if (rehash)
        {
            await store.UpdatePasswordHashAsync(user.Id, PasswordHashing.Hash(password, s.Pbkdf2Iterations));
        }

        return await IssueAsync(user.Id, store, tokens, s, time);
    }

    private static async Task<IResult> IssueAsync(long userId, AccountStore store, TokenService tokens, CampusSettings s, TimeProvider time)
    {
        var (refresh, issued) = NewRefresh(tokens, s, time);
        // Stored before the reply is built: if the write throws, the client gets no token that the
        // store does not know.
        await store.StoreRefreshTokenAsync(userId, issued);
        return Reply(tokens, userId, refresh, issued);
    }

    /// <summary>A refresh token and the id of the access token that goes with it; the access token itself is made
    /// once the user is known (on refresh: once the old token has been traded).</summary>
    private static (string Refresh, IssuedRefresh Issued) NewRefresh(TokenService tokens, CampusSettings s, TimeProvider time)
    {
        var (refresh, hash) = TokenService.NewRefreshToken();
        // One clock reading serves as both issue time and start of the lifetime, so the two cannot
        // drift apart.
        var now = time.GetUtcNow();
        // The record carries the hash, while the refresh token itself goes only to the caller.
        return (refresh, new IssuedRefresh(hash, TokenService.NewJti(), tokens.KeyId, now, now + s.RefreshTokenLifetime));
    }

    /// <summary>
    /// The same Jti goes into the reply, the access token and the stored record, which is what lets
    /// sign-out find the family from an access token alone.
    /// </summary>
    private static JsonReply<SignInResData> Reply(TokenService tokens, long userId, string refresh, IssuedRefresh issued) =>
        new(new SignInResData(issued.Jti, tokens.CreateAccessToken(userId, issued.Jti), refresh, (int)userId), ApiJson.Replies.SignInResData);

    private static async Task<IResult> RefreshAsync(HttpContext ctx, AccountStore store, TokenService tokens, CampusSettings s, TimeProvider time, RateLimits limits)
    {
        // Refreshing is held to the SignIn limit; it has none of its own.
        if (await limits.ByAddressAsync(ctx, RateLimits.SignIn) is { } refused)
        {
            return refused;
        }

        var o = (await Body.ReadObjectAsync(ctx.Request))!.Value;
        var token = Body.Text(o, "refresh_token", 128);
        if (token.Length == 0)
        {
            return InvalidRefresh();
        }

        var (refresh, issued) = NewRefresh(tokens, s, time);
        // The store trades the old hash for the new record in one call and returns the owner's id.
        // Null means the trade was refused, and the pair prepared above is dropped.
        return await store.RotateRefreshTokenAsync(TokenService.HashRefresh(token), issued) is { } id ? Reply(tokens, id, refresh, issued) : InvalidRefresh();
    }

    private static IResult InvalidRefresh() => ApiErrors.Unauthorized("invalid_refresh_token", "The refresh token is unknown, used or expired.");

    /// <summary>Ends the sign-in that the refresh token (or the access token sent with the request) came from: every
    /// refresh token of its family is revoked. Unknown tokens are answered alike, so the reply tells nothing.</summary>
    private static async Task<IResult> SignOutAsync(HttpContext ctx, AccountStore store)
    {
        // The body may be missing here; refresh then becomes empty and the access token has to
        // identify the sign-in.
        var o = await Body.ReadObjectAsync(ctx.Request, allowEmpty: true);
        var refresh = o is { } body ? Body.Text(body, "refresh_token", 128) : "";
        var jti = ctx.User.Identity?.IsAuthenticated == true ? ctx.User.FindFirst("jti")?.Value : null;
        if (refresh.Length == 0 && jti == null)
        {
            return ApiErrors.Error(400, "validation_failed", "A refresh token or an access token is required.", "refresh_token");
        }

        // Either argument may be null but not both, as checked above.
        await store.RevokeFamilyAsync(refresh.Length > 0 ? TokenService.HashRefresh(refresh) : null, jti);
        return TypedResults.NoContent();
    }

    /// <summary>
    /// Month and day may have one digit; sign-up pads them before parsing.
    /// </summary>
    [GeneratedRegex(@"^(\d{4})-(\d{1,2})-(\d{1,2})$")]
    private static partial Regex BirthdayForm();

    /// <summary>Characters refused in names and e-mail: control characters, and those that would break the
    /// client's JSON adaptation of nested arrays (it finds arrays by "[{" and "}]").</summary>
    internal static bool HasForbidden(string s) => s.Any(ch => char.IsControl(ch) || ch is '"' or '\\' or '[' or ']' or '{' or '}');

    /// <summary>
    /// The checks run in a fixed order and the first failure ends the request, so a client hears of
    /// one field at a time. Password hashing and the insert come last, after everything that can
    /// refuse cheaply.
    /// </summary>
    private static async Task<IResult> SignUpAsync(HttpContext ctx, AccountStore store, ReferenceStore reference, CampusSettings s, TimeProvider time, SchoolClock clock, RateLimits limits)
    {
        if (await limits.ByAddressAsync(ctx, RateLimits.SignUp) is { } refused)
        {
            return refused;
        }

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

        static IResult Bad(string field, string message) => ApiErrors.Error(400, "validation_failed", message, field);

        if (!IsEmail(email))
        {
            return Bad("email", "The e-mail address is not valid.");
        }

        var phoneTrim = phoneText.Trim();
        var digits = Phone.Digits(phoneTrim);
        // LastIndexOf gives -1 without a plus and 0 for a leading one, so both pass; "050+1234567"
        // gives 3 and is refused.
        if (phoneTrim.Any(ch => !(char.IsAsciiDigit(ch) || ch is ' ' or '-' or '(' or ')' or '+')) || phoneTrim.LastIndexOf('+') > 0 || digits.Length is < 10 or > 15)
        {
            return Bad("phone", "The phone number must have 10 to 15 digits.");
        }

        if (password.Length < 8)
        {
            return Bad("password", "The password must have at least 8 characters.");
        }

        if (password != confirm)
        {
            return Bad("confirm_password", "The passwords do not match.");
        }

        if (first.Length == 0 || HasForbidden(first))
        {
            return Bad("first_name", "The first name is empty or has characters that are not allowed.");
        }

        if (surname.Length == 0 || HasForbidden(surname))
        {
            return Bad("surname", "The surname is empty or has characters that are not allowed.");
        }

        if (HasForbidden(patronymic))
        {
            return Bad("patronymic", "The patronymic has characters that are not allowed.");
        }

        var genderId = gender.Length > 0 ? await reference.GenderIdAsync(gender) : null;
        if (genderId == null)
        {
            return Bad("gender", "Unknown gender.");
        }

        // A missing type counts as client. The value is only checked, never passed on to NewUser.
        if (usersType is not ("client" or ""))
        {
            return Bad("users_type", "Only client accounts can sign up.");
        }

        var m = BirthdayForm().Match(birthday);
        // Today comes from the school's clock, while the creation time below comes from
        // TimeProvider.
        var today = clock.Today;
        // "2015-3-7" becomes "2015-03-07"; "2015-02-30" fits the pattern but fails the parse. Both
        // age bounds are inclusive: someone turning two today is accepted, someone turning two
        // tomorrow is not.
        if (!m.Success || !DateOnly.TryParseExact($"{m.Groups[1].Value}-{m.Groups[2].Value.PadLeft(2, '0')}-{m.Groups[3].Value.PadLeft(2, '0')}", "yyyy-MM-dd", Inv, DateTimeStyles.None, out var bday)
            || bday > today.AddYears(-2) || bday < today.AddYears(-120))
        {
            return Bad("birthday", "The birthday must be a real date (year-month-day) between 120 and 2 years ago.");
        }

        // Answers the common case before the costly hash; the insert below still has the last
        // word.
        if (await store.FindLoginAsync(digits) != null)
        {
            return ApiErrors.Error(409, "phone_taken", "An account with this phone number exists.", "phone");
        }

        var hash = PasswordHashing.Hash(password, s.Pbkdf2Iterations);
        var created = await store.CreateUserAsync(new NewUser(digits, hash, first, surname, patronymic, email, bday.ToString("yyyy-MM-dd", Inv), genderId.Value, ApiRequest.Lang(ctx)),
            time.GetUtcNow(), ApiRequest.BaseUrl(ctx, s));
        // Null is answered as a taken phone too, since another sign-up may claim the number
        // between the lookup and the insert.
        return created == null ? ApiErrors.Error(409, "phone_taken", "An account with this phone number exists.", "phone")
            : new JsonReply<SignUpResData>(created, ApiJson.Replies.SignUpResData);
    }

    internal static bool IsEmail(string email)
    {
        if (email.Length is 0 or > 254 || HasForbidden(email))
        {
            return false;
        }

        // MailAddress also accepts a display name or surrounding spaces; Address holds just the
        // bare address, so comparing it with the input refuses those forms.
        if (!MailAddress.TryCreate(email, out var a) || a.Address != email)
        {
            return false;
        }

        var at = email.LastIndexOf('@');
        var domain = email[(at + 1)..];
        // The domain needs an inner dot: "localhost", ".org", "school." and "a..b" all fail.
        return at > 0 && domain.Contains('.') && !domain.StartsWith('.') && !domain.EndsWith('.') && !domain.Contains("..", StringComparison.Ordinal);
    }
}
