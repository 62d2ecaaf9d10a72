namespace Campus.Bench.Json;

public sealed class BenchStudent
{
    public int id;
    public string src_jpg = "";
    public string full_name = "";
    public string short_name = "";
}
