-- Refresh tokens rotate within a family: every token issued from one sign-in shares the family of the first,
-- so that a token used twice (stolen and replayed, RFC 9700 4.14.2) or a sign-out can revoke all of them.
-- key_id names the key that signed the access token issued with the row (null for rows made before).

ALTER TABLE refresh_tokens ADD COLUMN family TEXT;
ALTER TABLE refresh_tokens ADD COLUMN key_id TEXT;
UPDATE refresh_tokens SET family = token_hash WHERE family IS NULL;
CREATE INDEX ix_refresh_tokens_family ON refresh_tokens (family);
CREATE INDEX ix_refresh_tokens_jti ON refresh_tokens (jti);
