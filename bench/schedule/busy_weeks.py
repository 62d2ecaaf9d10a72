#!/usr/bin/env python3
"""A pass-through to the companion server that makes every week of the schedule busy: each week
reply is given exactly 40 lessons (the week's own, repeated over its days with new ids), so
the window can be timed paging through three full weeks. Everything else goes through unchanged.

usage: busy_weeks.py LISTEN_PORT UPSTREAM_BASE [--free-weekend]   (for example 5390 http://127.0.0.1:5080)
With --free-weekend the lessons go on Monday to Friday only, so Saturday and Sunday show their
empty-day placeholder.
"""
import copy
import datetime
import http.server
import json
import sys
import urllib.error
import urllib.request

LESSONS_PER_WEEK = 40
UPSTREAM = sys.argv[2].rstrip("/")
DAYS = 5 if "--free-weekend" in sys.argv[3:] else 7


def busy(week):
    events = week.get("events") or []
    if not events:
        return week
    first = datetime.date.fromisoformat(week["week"]["date_beg"][:10])
    out = []
    for i in range(LESSONS_PER_WEEK):
        e = copy.deepcopy(events[i % len(events)])
        e["id"] = 900000 + i
        e["date_event"] = (first + datetime.timedelta(days=i % DAYS)).isoformat() + "T00:00:00"
        out.append(e)
    week["events"] = out
    week["count"] = len(out)
    return week


class Handler(http.server.BaseHTTPRequestHandler):
    def log_message(self, *args):
        pass

    def forward(self):
        length = int(self.headers.get("Content-Length") or 0)
        body = self.rfile.read(length) if length else None
        headers = {k: v for k, v in self.headers.items() if k.lower() not in ("host", "content-length", "connection")}
        request = urllib.request.Request(UPSTREAM + self.path, data=body, headers=headers, method=self.command)
        try:
            with urllib.request.urlopen(request) as reply:
                status, reply_headers, data = reply.status, reply.headers, reply.read()
        except urllib.error.HTTPError as error:
            status, reply_headers, data = error.code, error.headers, error.read()
        if "/schedule/week/" in self.path and status == 200:
            data = json.dumps(busy(json.loads(data))).encode()
        self.send_response(status)
        for k, v in reply_headers.items():
            if k.lower() not in ("content-length", "transfer-encoding", "connection", "date", "server"):
                self.send_header(k, v)
        self.send_header("Content-Length", str(len(data)))
        self.end_headers()
        self.wfile.write(data)

    do_GET = do_POST = do_PUT = do_DELETE = forward


http.server.ThreadingHTTPServer(("127.0.0.1", int(sys.argv[1])), Handler).serve_forever()
