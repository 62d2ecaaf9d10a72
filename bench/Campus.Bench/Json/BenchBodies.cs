using System.Globalization;
using System.Text;

namespace Campus.Bench.Json;

/// <summary>Server-shaped JSON bodies of a given size, built deterministically.</summary>
public static class BenchBodies
{
    /// <summary>A student profile whose linked users and cards make it about <paramref name="bytes"/> long.</summary>
    public static string Profile(int bytes)
    {
        var builder = new StringBuilder(bytes + 1024);
        builder.Append("{\"id\":7,\"lang_id\":2,\"lang_unique_name\":\"uk\",\"company_name\":\"Школа\",\"first_name\":\"Олена\",\"surname\":\"Коваль\",")
            .Append("\"allow_control_point\":[1,2,3],\"src_jpg\":\"https://cdn.campus.example/u/7.jpg\",\"email\":\"olena@example.com\",")
            .Append("\"payment_card\":[{\"bin\":\"414141\",\"last4\":\"4242\",\"name\":\"Основна\"},{\"bin\":\"515151\",\"last4\":\"1111\",\"name\":\"Запасна\"}],")
            .Append("\"balance\":{\"value\":12.5,\"max_value\":100},\"linked_users\":[");
        var i = 0;
        while (builder.Length < bytes - 200)
        {
            if (i > 0)
            {
                builder.Append(',');
            }

            builder.Append(CultureInfo.InvariantCulture, $"{{\"linked_users_id\":{i},\"linked_users_short_name\":\"Брат {i}\",\"linked_users_full_name\":\"Іван Коваль {i}\",\"link_type_name\":\"brother\",\"src_jpg\":\"https://cdn.campus.example/u/{i}.jpg\"}}");
            i++;
        }

        builder.Append("],\"country_city\":\"Київ\"}");
        return builder.ToString();
    }

    /// <summary>Today's lessons, each with three students, about <paramref name="bytes"/> long.</summary>
    public static string Lessons(int bytes)
    {
        var builder = new StringBuilder(bytes + 2048);
        builder.Append('[');
        var i = 0;
        while (builder.Length < bytes - 1200)
        {
            if (i > 0)
            {
                builder.Append(',');
            }

            builder.Append(CultureInfo.InvariantCulture, $"{{\"id\":{i},\"control_point_id\":3,\"control_point_name\":\"Центр\",\"control_point_address\":\"вул. Шевченка, {i}\",\"room\":\"{i % 40}\",\"teacher_id\":{i % 17},\"teacher_name\":\"Марія Петренко\",\"src_jpg\":\"https://cdn.campus.example/t/{i % 17}.jpg\",\"booking_users_id\":{i * 3},\"date_event\":\"2026-12-23\",\"time_beg\":\"09:00\",\"time_end\":\"10:30\",\"color\":\"#3F51B5\",\"name\":\"Математика\",")
                .Append(CultureInfo.InvariantCulture, $"\"students\":[{{\"id\":{i * 3},\"src_jpg\":\"https://cdn.campus.example/s/1.jpg\",\"full_name\":\"Олена Коваль\",\"short_name\":\"Олена К.\"}},{{\"id\":{(i * 3) + 1},\"src_jpg\":\"\",\"full_name\":\"Петро «Малий» Сидоренко\",\"short_name\":\"Петро С.\"}},{{\"id\":{(i * 3) + 2},\"src_jpg\":\"\",\"full_name\":\"Anna Nowak\",\"short_name\":\"Anna N.\"}}],")
                .Append(CultureInfo.InvariantCulture, $"\"has_checkin\":{(i % 2 == 0 ? "true" : "false")},\"description\":\"Алгебра: рівняння та нерівності, урок {i}\",\"min_age\":10,\"max_age\":14,\"bonus\":5,\"bonus_name\":\"бали\",\"links\":[\"https://meet.campus.example/{i}\"]}}");
            i++;
        }

        builder.Append(']');
        return builder.ToString();
    }
}
