-- One right answer reported, as POST /players/{id}/answers runs it: the answer judged and counted in
-- one transaction with the player's total and the board's best, sent as the server sends it: two
-- pipelines, BEGIN and the session check opening the first and COMMIT closing the second.
-- Each pgbench client is one player (:first + :client_id), new as each simulated player of the server run was;
-- :counted_percent is the share of the server run's answers that counted.
\set player :first + :client_id
\set question random(0, 99)
\set counts random(1, 100)
-- The answer's id, made as the game makes one and looked up as the server looks it up: a value bound
-- to the statement (a volatile gen_random_uuid() there could not be looked up through an index).
\set id random(1, 9223372036854775807)
\startpipeline
BEGIN;
SELECT checked_session(sha256(convert_to('pgbench-' || :player::bigint, 'UTF8')), :player::bigint, now());
INSERT INTO checked_totals (player_id, total, last_counted_utc, first_checked_utc) VALUES (:player::bigint, 0, NULL, now())
ON CONFLICT (player_id) DO NOTHING RETURNING player_id;
SELECT total, last_counted_utc FROM checked_totals WHERE player_id = :player::bigint FOR UPDATE;
SELECT question, counted FROM answers WHERE player_id = :player::bigint AND answer_id = md5(:id::text)::uuid;
SELECT EXISTS (SELECT FROM answers WHERE player_id = :player::bigint AND question = :question::int AND counted);
\endpipeline
\startpipeline
INSERT INTO answers (player_id, answer_id, question, bank_version, answered_utc, counted, received_utc)
SELECT :player::bigint, md5(:id::text)::uuid, :question::int, 'pgbench', now(),
       :counts::int <= :counted_percent::int AND NOT EXISTS (SELECT 1 FROM answers WHERE player_id = :player::bigint AND question = :question::int AND counted), now();
-- As often as answers counted in the server's run just before: a new total and the board's bests.
\if :counts <= :counted_percent
UPDATE checked_totals SET total = total + 10, last_counted_utc = now() WHERE player_id = :player::bigint;
INSERT INTO bests (leaderboard_id, period, player_id, best, reached_utc)
VALUES ('CgkIm5a2tOQYEAIQAQ', 'all', :player::bigint, (SELECT total FROM checked_totals WHERE player_id = :player::bigint), now())
ON CONFLICT (leaderboard_id, period, player_id) DO UPDATE SET best = EXCLUDED.best, reached_utc = EXCLUDED.reached_utc WHERE bests.best < EXCLUDED.best;
INSERT INTO bests (leaderboard_id, period, player_id, best, reached_utc)
VALUES ('CgkIm5a2tOQYEAIQAQ', to_char(date_trunc('week', now() AT TIME ZONE 'UTC'), 'YYYY-MM-DD'), :player::bigint, (SELECT total FROM checked_totals WHERE player_id = :player::bigint), now())
ON CONFLICT (leaderboard_id, period, player_id) DO UPDATE SET best = EXCLUDED.best, reached_utc = EXCLUDED.reached_utc WHERE bests.best < EXCLUDED.best;
\endif
COMMIT;
\endpipeline
