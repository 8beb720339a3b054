#!/usr/bin/env python3
"""A misbehaving publisher: every request (time check, remote values, collector) gets a body of
--mb megabytes, sent without a length in chunks. For measuring the game's memory against it:
  tools/big-answers.py --port 8765 --mb 50 &
  /usr/bin/time -v dotnet src/Slidefire/bin/Debug/net10.0/Slidefire.dll --headless --autoplay \
      --frames 6000 --publisher http://127.0.0.1:8765 --data-dir $(mktemp -d) --report /tmp/r.json
"""
import argparse
from http.server import BaseHTTPRequestHandler, ThreadingHTTPServer
from email.utils import formatdate

CHUNK = b"x" * (1 << 20)


class Handler(BaseHTTPRequestHandler):
    protocol_version = "HTTP/1.1"

    def answer(self):
        length = int(self.headers.get("Content-Length") or 0)
        if length:
            self.rfile.read(length)
        self.send_response(200)
        self.send_header("Date", formatdate(usegmt=True))
        self.send_header("Content-Type", "application/json")
        self.send_header("Transfer-Encoding", "chunked")
        self.end_headers()
        try:
            for _ in range(self.server.mb):
                self.wfile.write(b"%x\r\n" % len(CHUNK) + CHUNK + b"\r\n")
            self.wfile.write(b"0\r\n\r\n")
        except (BrokenPipeError, ConnectionResetError):
            pass

    do_GET = answer
    do_POST = answer

    def log_message(self, *args):
        pass


def main():
    p = argparse.ArgumentParser()
    p.add_argument("--port", type=int, default=8765)
    p.add_argument("--mb", type=int, default=50)
    a = p.parse_args()
    server = ThreadingHTTPServer(("127.0.0.1", a.port), Handler)
    server.mb = a.mb
    server.serve_forever()


if __name__ == "__main__":
    main()
