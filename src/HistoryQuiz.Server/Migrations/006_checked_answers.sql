-- Scores the server checks itself: every right answer a player reports, once per answer id, and
-- whether it counted; per player, the total the counted answers prove and the (reported) time of
-- the last one that counted, which paces the next.
CREATE TABLE answers (
    player_id bigint NOT NULL REFERENCES players (id),
    answer_id uuid NOT NULL,
    question integer NOT NULL,
    bank_version text NOT NULL,
    answered_utc timestamptz NOT NULL,
    counted boolean NOT NULL,
    received_utc timestamptz NOT NULL,
    PRIMARY KEY (player_id, answer_id)
);

-- A question counts once per player.
CREATE UNIQUE INDEX answers_counted_question ON answers (player_id, question) WHERE counted;

-- A player's row appears with their first checked report; until then their board rows are those
-- of the reports taken on trust before.
CREATE TABLE checked_totals (
    player_id bigint PRIMARY KEY REFERENCES players (id),
    total integer NOT NULL CHECK (total >= 0 AND total % 10 = 0),
    last_counted_utc timestamptz,
    first_checked_utc timestamptz NOT NULL
);
