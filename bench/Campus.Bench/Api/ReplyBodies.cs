using System.Text;

namespace Campus.Bench.Api;

/// <summary>Realistic reply bodies of given sizes.</summary>
internal static class ReplyBodies
{
    /// <summary>A profile of about 2 KB: every field, two cards, three linked users.</summary>
    public static string Profile()
    {
        var about = new string('a', 900);
        var linked = string.Join(",", Enumerable.Range(1, 3).Select(i =>
            $"{{\"linked_users_id\":{i},\"linked_users_short_name\":\"Kid {i}\",\"linked_users_full_name\":\"Kid Number {i} Petrenko\",\"link_type_name\":\"child\",\"src_jpg\":\"https://cdn.campus.test/u/{i}.jpg\"}}"));
        return "{\"id\":7,\"lang_id\":2,\"lang_unique_name\":\"uk\",\"company_name\":\"Campus Kyiv\",\"control_point_name\":\"Podil\",\"first_name\":\"Олена\",\"surname\":\"Петренко\",\"patronymic\":\"Іванівна\",\"full_name\":\"Петренко Олена Іванівна\",\"birthday\":\"1990-01-01\",\"active\":1,\"allow_control_point\":[1,2,3],\"src_jpg\":\"https://cdn.campus.test/u/7.jpg\",\"email\":\"olena@example.org\",\"about_me\":\"" + about + "\",\"qr_code\":\"QR-0007-ABCDEF\",\"phone\":\"380501234567\",\"linkedin\":\"https://linkedin.example/olena\",\"facebook\":\"https://facebook.example/olena\",\"twitter\":\"https://twitter.example/olena\",\"instagram\":\"https://instagram.example/olena\",\"payment_card\":[{\"bin\":\"414141\",\"last4\":\"1111\",\"name\":\"Visa\"},{\"bin\":\"550000\",\"last4\":\"0004\",\"name\":\"Mastercard\"}],\"country_region_city\":\"Ukraine, Kyiv\",\"country_city\":\"Kyiv\",\"balance\":{\"value\":125.5,\"max_value\":500},\"linked_users\":[" + linked + "]}";
    }

    /// <summary>Today's lessons, about <paramref name="bytes"/> long: lessons of about 1 KB with three students each.</summary>
    public static string Today(int bytes)
    {
        var text = new StringBuilder(bytes + 2048).Append('[');
        for (var i = 0; text.Length < bytes; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }

            text.Append("{\"id\":").Append(i).Append(",\"control_point_id\":3,\"control_point_name\":\"Podil\",\"control_point_address\":\"Kyiv, Sahaidachnoho St 25\",\"room\":\"204\",\"teacher_id\":12,\"teacher_name\":\"Ірина Коваль\",\"src_jpg\":\"https://cdn.campus.test/t/12.jpg\",\"booking_users_id\":77,\"date_event\":\"2026-12-23\",\"time_beg\":\"09:30\",\"time_end\":\"10:15\",\"color\":\"#4a90e2\",\"name\":\"Mathematics, group B\",\"students\":[")
                .Append("{\"id\":1,\"src_jpg\":\"https://cdn.campus.test/u/1.jpg\",\"full_name\":\"Student One Petrenko\",\"short_name\":\"S. One\"},")
                .Append("{\"id\":2,\"src_jpg\":\"https://cdn.campus.test/u/2.jpg\",\"full_name\":\"Student Two Petrenko\",\"short_name\":\"S. Two\"},")
                .Append("{\"id\":3,\"src_jpg\":\"https://cdn.campus.test/u/3.jpg\",\"full_name\":\"Student Three Petrenko\",\"short_name\":\"S. Three\"}")
                .Append("],\"has_checkin\":false,\"description\":\"Fractions and decimals; bring the workbook and a ruler. ")
                .Append(new string('d', 180))
                .Append("\",\"min_age\":8,\"max_age\":11,\"bonus\":5,\"bonus_name\":\"stars\",\"links\":[\"https://meet.example/abc\",\"https://docs.example/xyz\"]}");
        }

        return text.Append(']').ToString();
    }
}
