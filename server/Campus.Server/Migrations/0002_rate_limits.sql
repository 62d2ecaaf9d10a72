-- Attempts at sign-in, token refresh and sign-up, counted per fixed window in the database, so that every
-- instance sees the same counts. bucket: what is limited and for whom (an address, or a hash of a login);
-- window_start: the window's number (Unix seconds / window length).

CREATE TABLE rate_limits (
  bucket TEXT NOT NULL,
  window_start BIGINT NOT NULL,
  hits BIGINT NOT NULL,
  PRIMARY KEY (bucket, window_start)
);
