-- A student's calendar feed address. The address's secret is never stored: it is derived from the server's
-- key and the nonce, and only its SHA-256 is kept, by which a fetch of the feed finds the student. A new
-- nonce makes a new address, and the old one's hash is gone with it.

CREATE TABLE calendar_feeds (
  user_id BIGINT NOT NULL PRIMARY KEY REFERENCES users(id),
  nonce TEXT NOT NULL,
  secret_hash TEXT NOT NULL UNIQUE,
  created_at TEXT NOT NULL
);
