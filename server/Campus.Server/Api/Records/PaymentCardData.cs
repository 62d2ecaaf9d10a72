/*
 * Element of the profile's payment_card array; null members are left out.
 */
namespace Campus.Server.Api;

public sealed record PaymentCardData(string Bin, string Last4, string Name);
