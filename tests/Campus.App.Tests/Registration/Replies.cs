/*
 * Holds JSON bodies that tests script as HTTP replies or pass straight to a controller; Token,
 * SignedUp and Student all use user id 7 and so describe one account.
 */
namespace Campus.App.Tests.Registration;

/// <summary>Server bodies in the shapes the companion server sends.</summary>
internal static class Replies
{
    public const string Languages = """
        [{"id":1,"unique_name":"en","lang_id":1,"lang_unique_name":"en","name":"English","flag":""},
         {"id":2,"unique_name":"uk","lang_id":2,"lang_unique_name":"uk","name":"Українська","flag":""},
         {"id":3,"unique_name":"pl","lang_id":3,"lang_unique_name":"pl","name":"Polski","flag":""}]
        """;

    public const string Genders = """
        [{"id":1,"unique_name":"male","lang_id":1,"lang_unique_name":"en","name":"Male"},
         {"id":2,"unique_name":"female","lang_id":1,"lang_unique_name":"en","name":"Female"}]
        """;

    public const string Token = """{"jti":"j-1","access_token":"token-new","refresh_token":"r-1","user_id":7}""";

    /// <summary>
    /// The birthday has no leading zeros in month and day, so a parser expecting "2008-03-09" would
    /// not accept it.
    /// </summary>
    public const string SignedUp = """{"id":7,"first_name":"Olena","surname":"Koval","full_name":"Olena Koval","birthday":"2008-3-9"}""";

    /// <summary>
    /// Instagram and linkedin are filled while facebook and twitter are empty, so one body covers
    /// both present and absent links.
    /// </summary>
    public const string Student = """
        {"id":7,"full_name":"Olena Koval","src_jpg":"","email":"olena@example.com","about_me":"I like maths",
         "phone":"+380671234567","instagram":"https://instagram.example/olena","facebook":"","linkedin":"https://linkedin.example/olena","twitter":"",
         "country_city":"Ukraine, Lviv","balance":{"value":320.5,"max_value":1000},"linked_users":[]}
        """;
}
