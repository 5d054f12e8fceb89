-- Look-alike names are one name: each name's confusable skeleton, unique. The server fills it in
-- for accounts made before (it is computed with ICU, which the database does not have); where two
-- older names share a skeleton the older account keeps it and the other stays without one.
ALTER TABLE players ADD COLUMN name_skeleton text;
CREATE UNIQUE INDEX players_name_skeleton ON players (name_skeleton);
