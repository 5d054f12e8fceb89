-- The session check that travels in a request's first batch: the expiry of a live session of the
-- record's owner, or an error that makes PostgreSQL skip the rest of the batch, so a refused
-- request takes no lock and writes nothing. HQ401 names why (unknown, revoked, expired); HQ403
-- names the session's own player, whose records these are not.
CREATE FUNCTION checked_session(token bytea, owner bigint, at timestamptz) RETURNS timestamptz
LANGUAGE plpgsql STABLE AS $$
DECLARE
    holder bigint;
    expires timestamptz;
    revoked boolean;
BEGIN
    SELECT player_id, expires_utc, revoked_utc IS NOT NULL INTO holder, expires, revoked
    FROM sessions WHERE token_hash = token;
    IF NOT FOUND THEN
        RAISE EXCEPTION USING ERRCODE = 'HQ401', MESSAGE = 'unknown';
    ELSIF revoked THEN
        RAISE EXCEPTION USING ERRCODE = 'HQ401', MESSAGE = 'revoked';
    ELSIF expires <= at THEN
        RAISE EXCEPTION USING ERRCODE = 'HQ401', MESSAGE = 'expired';
    ELSIF holder <> owner THEN
        RAISE EXCEPTION USING ERRCODE = 'HQ403', MESSAGE = holder::text;
    END IF;
    RETURN expires;
END
$$;
