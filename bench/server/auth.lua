-- wrk script: every request carries the access token bare in "Authorization" (as the client sends it).
-- Token from the environment variable CAMPUS_TOKEN. Optional CAMPUS_DELAY_MS: pause per connection between
-- requests, to hold a fixed rate (rate ≈ connections × 1000 / (delay + latency)).
local token = os.getenv("CAMPUS_TOKEN") or ""
local delay_ms = tonumber(os.getenv("CAMPUS_DELAY_MS") or "0")

wrk.headers["Authorization"] = token
wrk.headers["Accept"] = "application/json"
wrk.headers["Accept-Language"] = "en"
wrk.headers["Content-Type"] = "application/json"
-- What the app's HTTP client sends (it decompresses replies itself): the kept schedule replies go gzip-encoded.
wrk.headers["Accept-Encoding"] = "gzip, deflate, br"

if delay_ms > 0 then
  function delay() return delay_ms end
end

-- No response() hook: with one, wrk hands every reply's headers and body to Lua, 24 KB per week, and the load
-- generator's own cores became the limit (week 79,680/s with it, 88,824/s without, on the same server). Replies
-- that are not 2xx or 3xx are counted by wrk itself (summary.errors.status below).

function done(summary, latency, requests)
  io.write(string.format("non-2xx-or-3xx: %d errors; p50 %.2f ms, p90 %.2f ms, p99 %.2f ms, max %.2f ms\n",
    summary.errors.status, latency:percentile(50) / 1000, latency:percentile(90) / 1000,
    latency:percentile(99) / 1000, latency.max / 1000))
end
