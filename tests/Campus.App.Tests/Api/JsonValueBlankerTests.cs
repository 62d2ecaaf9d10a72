/*
 * Checks that Blank empties the values of the named keys while leaving the rest of the text alone,
 * and that it returns null when the input is not one complete JSON value.
 */
using Campus.App.Controller.API;

namespace Campus.App.Tests.Api;

public sealed class JsonValueBlankerTests
{
    [Theory]
    [InlineData("{\"a\":1,\"password\":\"x\",\"b\":2}", "{\"a\":1,\"password\":\"\",\"b\":2}")]
    [InlineData("{ \"password\" : \"x y\" ,\n \"b\": [1, 2] }", "{ \"password\" : \"\" ,\n \"b\": [1, 2] }")]
    [InlineData("{\"password\":12345,\"confirm_password\":null}", "{\"password\":\"\",\"confirm_password\":\"\"}")]
    [InlineData("{\"password\":{\"deep\":[1,{\"x\":\"y\"}]},\"n\":\"é\"}", "{\"password\":\"\",\"n\":\"é\"}")]
    [InlineData("{\"list\":[{\"password\":\"a\"},{\"password\":\"b\"}]}", "{\"list\":[{\"password\":\"\"},{\"password\":\"\"}]}")]
    [InlineData("{\"pass\\u0077ord\":\"x\"}", "{\"pass\\u0077ord\":\"\"}")]
    [InlineData("{\"note\":\"\\\"password\\\":\\\"x\\\"\",\"Password\":\"kept\"}", "{\"note\":\"\\\"password\\\":\\\"x\\\"\",\"Password\":\"kept\"}")]
    [InlineData("{\"pass\\udc00\":\"\\ud800\",\"password\":\"x\"}", "{\"pass\\udc00\":\"\\ud800\",\"password\":\"\"}")]
    [InlineData("{\"a\":1}", "{\"a\":1}")]
    [InlineData("[{\"password\":\"x\"}]", "[{\"password\":\"\"}]")]
    public void Values_of_the_named_keys_are_emptied_and_every_other_byte_stays(string json, string expected)
    {
        Assert.Equal(expected, JsonValueBlanker.Blank(json, "password", "confirm_password"));
    }

    /// <summary>
    /// Three of these rows hold a readable password pair, yet a missing brace, trailing text or a
    /// trailing comma still gives null and not a partly blanked text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<html></html>")]
    [InlineData("{\"password\":\"x\"")]
    [InlineData("{\"password\":\"x\"} trailing")]
    [InlineData("{\"password\":\"x\",}")]
    public void A_text_that_is_not_one_json_value_gives_none(string json)
    {
        Assert.Null(JsonValueBlanker.Blank(json, "password"));
    }
}
